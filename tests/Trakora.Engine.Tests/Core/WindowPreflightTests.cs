/*
 * Checks the decision taken before a window is opened on Linux: either no problem and the screen's
 * size, or a message that names the cause and the ways to run without a display. Each case sets
 * the two display variables and replaces the function that opens a display, so the outcome does
 * not depend on the machine. Variables and function are shared by the whole process and are
 * restored in a finally block.
 */
using Trakora.Engine.Hosting;
using Xunit;

namespace Trakora.Engine.Tests.Core;

/// <summary>The window is not opened without a display: the player is told how to run the game without a screen.</summary>
[Collection("Environment")]
public class WindowPreflightTests
{
    public static TheoryData<string?, string?, bool, string?> Displays => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, the X display opens, what the message says (null: the window may open)
        { null, null, false, "there is no display (DISPLAY is not set)" },
        { "", null, false, "there is no display (DISPLAY is not set)" },
        { null, "wayland-0", false, "a Wayland session needs XWayland" },
        { ":99", null, false, "the display ':99' cannot be opened" },
        { ":0", null, true, null },
    };

    [Theory, MemberData(nameof(Displays))]
    public void Without_a_display_that_opens_the_window_is_refused_with_the_ways_to_run_without_one(
        string? display, string? wayland, bool opens, string? says)
    {
        // On other systems the case returns at once and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        var oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        var oldWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var oldOpen = WindowPreflight.OpenDisplay;
        string? asked = null;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            // Stands in for the real display connection and records the name it was given. A
            // screen is returned only together with success.
            WindowPreflight.OpenDisplay = name =>
            {
                asked = name;
                return (opens, opens ? new WindowPreflight.Screen(1920, 1080) : null);
            };
            var problem = WindowPreflight.DisplayProblem(out var screen);
            if (says is null)
            {
                Assert.Null(problem);
                Assert.Equal(new WindowPreflight.Screen(1920, 1080), screen);
                // The value of DISPLAY must reach the opener unchanged. Refused cases do not check
                // this, since some have no display name to try.
                Assert.Equal(display, asked);
            }
            else
            {
                Assert.NotNull(problem);
                Assert.Contains(says, problem);
                // Both hints are required in every refusal, whatever its cause.
                Assert.Contains("--headless", problem);
                Assert.Contains("xvfb-run", problem);
                Assert.Null(screen);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", oldWayland);
            WindowPreflight.OpenDisplay = oldOpen;
        }
    }
}
