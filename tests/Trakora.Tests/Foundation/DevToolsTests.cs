/*
 * Covers the developer tools: the frame-time label, the draw test, the folder opener, the workbook
 * converter, the demo and cheat panels and two development scenes. Hooks such as the stopwatch
 * reader, the process starter and the developer-mode switch are replaced so that results do not
 * depend on the machine. Static hooks are shared by the process, so they are put back in a finally
 * block, and file tests delete their temporary folder the same way. Both classes belong to the
 * Engine collection, which runs its tests one at a time.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using MiniExcelLibs;
using Trakora.Ads;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Foundation.DevTools;
using Trakora.Services.Config;
using Trakora.Tests.Ads;
using Trakora.Tests.Vehicle;
using Trakora.World.Legacy;
using Trakora.World.Scenes;
using E2J = Excel2Json2Cs.Excel2Json2Cs;

namespace Trakora.Tests.Foundation;

[Collection("Engine")]
public sealed class DevToolsTests
{
    /// <summary>
    /// The height is twice the screen height over 30: 1440 / 30 = 48 and 2160 / 30 = 72.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 48)]
    [InlineData(1920, 1080, 72)]
    [InlineData(1000, 700, 46)]    // 1400 / 30 = 46.67: whole-number division
    public void The_frame_time_label_spans_the_screen_and_two_thirtieths_of_its_height(int w, int h, int labelHeight)
    {
        var r = DebugScreen.LabelRect(w, h);
        Assert.Equal((0f, 0f, (float)w, (float)labelHeight), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void The_frame_time_is_smoothed_by_a_tenth_of_each_change_and_shown_in_ms_and_fps()
    {
        using var h = EngineTestHost.Start();
        var screen = new SceneObject("DebugScreen").AddComponent<DebugScreen>();
        h.Frame(0.05);
        Assert.Equal(0.005f, screen.deltaTime, 5);             // 0 + (0.05 - 0) * 0.1
        h.Frame(0.05);
        Assert.Equal(0.0095f, screen.deltaTime, 5);            // 0.005 + 0.045 * 0.1
        // After 300 steps the remaining error is scaled by 0.9^300, about 2e-14, so the value has
        // settled at 1/60 s, or 16.67 ms.
        h.Frames(300, 1.0 / 60.0);
        Assert.Equal("16.7 ms (60 fps)", screen.Text);
    }

    /// <summary>
    /// The message shows a tenth of the totals, 220 / 10 = 22 ms and 4400 / 10 = 440 draws, and the
    /// score is their quotient, 440 / 22 = 20.
    /// </summary>
    [Fact]
    public void The_draw_test_measures_eleven_frames_and_reports_tenths_of_its_totals_with_no_break_spaces()
    {
        using var h = EngineTestHost.Start();
        var test = new SceneObject("PerformanceTest").AddComponent<PerformanceTest>();
        // Each batch takes 2 ms on a stopwatch that runs on through the frame: 2, 4, 6, 8 ms; the sum passes 16 at the fourth.
        Stopwatch? last = null;
        int calls = 0;
        // A stopwatch object not met before starts the count again. This relies on the tool using
        // a new Stopwatch for each measured frame; with a shared one the times would keep growing
        // and fewer batches would fit.
        test.elapsedMs = sw => { if (!ReferenceEquals(sw, last)) { last = sw; calls = 0; } return 2.0 * ++calls; };
        h.Frame();
        test.ToTest();
        Assert.Equal(PerformanceTest.TestingMessage, test.message);
        // The draw counter is static and may already hold draws from earlier tests, so only the
        // difference counts.
        long before = Trakora.Engine.Rendering.Graphics.DrawMeshNowCount;
        // More frames than the eleven measured, so the test has surely ended and its message is
        // final.
        h.Frames(15);
        Assert.False(test.running);
        Assert.Equal(11 * 4 * 100, Trakora.Engine.Rendering.Graphics.DrawMeshNowCount - before);
        // Per frame 400 draws in 2 + 4 + 6 + 8 = 20 ms; over 11 frames 4400 draws in 220 ms.
        Assert.Equal("Performance\u00A0test\u00A0draw\u00A0mesh\u00A0time(MS):\u00A022,\u00A0draw\u00A0times:\u00A0440,\u00A0score:\u00A020", test.message);
        Assert.DoesNotContain(' ', test.message);
    }

    [Fact]
    public void The_draw_test_on_a_machine_too_fast_to_time_scores_zero_instead_of_dividing_by_nothing()
    {
        using var h = EngineTestHost.Start();
        var test = new SceneObject("PerformanceTest").AddComponent<PerformanceTest>();
        // The clock never moves, so the time limit cannot end a frame and the batch limit must: 11
        // frames * 1000 batches * 100 draws = 1,100,000, shown as a tenth.
        test.elapsedMs = _ => 0;
        h.Frame();
        test.ToTest();
        h.Frames(15);
        Assert.Equal(0f, test.score);
        Assert.EndsWith("score:\u00A00", test.message);
        Assert.Contains("draw\u00A0times:\u00A0110000", test.message);    // 1000 batches a frame
    }

    [Fact]
    public void Opening_a_folder_passes_it_as_the_one_argument_of_the_opener_and_a_missing_folder_is_only_logged()
    {
        var seen = new List<ProcessStartInfo>();
        var oldStart = OpenFolder.StartProcess;
        // Records the request and starts nothing. The lock is there because the call comes from
        // the thread that OpenDirectory returns.
        OpenFolder.StartProcess = info => { lock (seen) seen.Add(info); return null; };
        // The name holds spaces, quotes and signs that a shell would split or expand, so it
        // arrives unchanged only if it is passed as one argument.
        var dir = Directory.CreateTempSubdirectory("trakora open; rm -rf $HOME `x` ");
        try
        {
            // Join waits for the opener thread; without it the list could still be empty at the
            // next line.
            OpenFolder.OpenDirectory(dir.FullName)!.Join();
            var info = Assert.Single(seen);
            Assert.Equal(OpenFolder.Opener, info.FileName);
            Assert.Equal([dir.FullName], info.ArgumentList);
            // ProcessStartInfo takes either Arguments or ArgumentList; filling both makes the
            // start fail.
            Assert.Equal("", info.Arguments);
            // Redirected streams require UseShellExecute to be false.
            Assert.False(info.UseShellExecute);
            Assert.True(info.CreateNoWindow && info.RedirectStandardInput && info.RedirectStandardOutput && info.RedirectStandardError);

            using var log = Log.Capture();
            string missing = Path.Combine(dir.FullName, "nothing here");
            Assert.Null(OpenFolder.OpenDirectory(missing));
            Assert.Null(OpenFolder.OpenDirectory(""));
            Assert.True(log.Contains("No Directory: " + missing, LogLevel.Error));
            // The count is still one, so neither the missing folder nor the empty path reached the
            // opener.
            Assert.Single(seen);
        }
        finally
        {
            OpenFolder.StartProcess = oldStart;
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Looks beside the test binaries, so a fixture has to be copied to the build output to be
    /// found.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "excel", name);

    [Fact]
    public void The_committed_workbook_converts_to_one_json_object_of_string_rows_named_after_its_sheet()
    {
        var dir = Directory.CreateTempSubdirectory("trakora-e2j");
        try
        {
            var excel = Directory.CreateDirectory(Path.Combine(dir.FullName, "excel"));
            File.Copy(Fixture("goods.xlsx"), Path.Combine(excel.FullName, "goods.xlsx"));
            // Must be passed over: the single file expected below shows that only workbooks are
            // converted.
            File.WriteAllText(Path.Combine(excel.FullName, "notes.txt"), "not a workbook");
            string json = Path.Combine(dir.FullName, "json");
            Directory.CreateDirectory(json);
            // An older result under the same name has to be replaced, not kept or added to.
            File.WriteAllText(Path.Combine(json, "Goods.json"), "stale");

            Assert.True(E2J.Excel2Json(excel.FullName, json));
            var file = Assert.Single(Directory.GetFiles(json));
            Assert.Equal("Goods.json", Path.GetFileName(file));
            var bytes = File.ReadAllBytes(file);
            Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB, "UTF-8 without a byte-order mark");
            var root = JsonNode.Parse(bytes)!.AsObject();
            var rows = Assert.Single(root).Value!.AsArray();
            Assert.Equal("Goods", root.First().Key);
            Assert.Equal(2, rows.Count);
            Assert.Equal("""{"id":"1","name":"钢材","price":"2.5","note":"重货"}""", rows[0]!.ToJsonString(new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
            // An empty cell still gets its key, with an empty string as the value.
            Assert.Equal("", rows[1]!["note"]!.GetValue<string>());
            Assert.All(rows, r => Assert.All(r!.AsObject(), kv => Assert.Equal(System.Text.Json.JsonValueKind.String, kv.Value!.GetValueKind())));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Only the separators go, so ../../escape keeps its four dots. When nothing is left, or just
    /// "..", the fallback name is used.
    /// </summary>
    [Theory]
    [InlineData("../../escape", "....escape")]
    [InlineData("a/b\\c", "abc")]
    [InlineData("/", "book")]
    [InlineData("..", "book")]
    [InlineData("货物", "货物")]
    public void A_sheet_name_is_stripped_of_path_separators_before_it_names_a_file(string sheet, string file)
    {
        Assert.Equal(file, E2J.SafeSheetName(sheet, "book"));
        var dir = Directory.CreateTempSubdirectory("trakora-e2j");
        try
        {
            // Input and output lie two levels deep, so a file written to ../../ from the output
            // would still land inside the temporary folder, where the recursive search below would
            // find it.
            var excel = Directory.CreateDirectory(Path.Combine(dir.FullName, "in", "x"));
            string json = Path.Combine(dir.FullName, "out", "y");
            // The first row supplies the column name and the second the data, which is why
            // printHeader is off: the keys of the dictionary must not become a row.
            var rows = new List<Dictionary<string, object?>> { new() { ["A"] = "k" }, new() { ["A"] = "v" } };
            MiniExcel.SaveAs(Path.Combine(excel.FullName, "book.xlsx"), new Dictionary<string, object> { [sheet] = rows }, printHeader: false);
            Assert.True(E2J.Excel2Json(excel.FullName, json));
            var written = Directory.GetFiles(dir.FullName, "*.json", SearchOption.AllDirectories);
            Assert.Equal([Path.Combine(json, file + ".json")], written);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_workbook_whose_first_sheet_is_empty_stops_the_conversion_and_an_empty_folder_converts()
    {
        var dir = Directory.CreateTempSubdirectory("trakora-e2j");
        try
        {
            var excel = Directory.CreateDirectory(Path.Combine(dir.FullName, "excel"));
            string json = Path.Combine(dir.FullName, "json");
            // No workbooks counts as success. The json folder is not made by the test, and the
            // listing below would throw if the converter had not made it.
            Assert.True(E2J.Excel2Json(excel.FullName, json));
            MiniExcel.SaveAs(Path.Combine(excel.FullName, "empty.xlsx"), new Dictionary<string, object> { ["Empty"] = new List<Dictionary<string, object?>>() }, printHeader: false);
            File.WriteAllText(Path.Combine(excel.FullName, "broken.xlsx"), "not a zip");
            Assert.False(E2J.Excel2Json(excel.FullName, json));
            Assert.Empty(Directory.GetFiles(json));
            // Leaves only the unreadable file, so the next failure cannot come from the empty
            // sheet.
            File.Delete(Path.Combine(excel.FullName, "empty.xlsx"));
            Assert.False(E2J.Excel2Json(excel.FullName, json));    // the unreadable one
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_publisher_demo_panel_names_the_channel_and_its_buttons_reach_the_ad_layer()
    {
        using var w = new AdWorld();
        DevScenes.BuildSdkDemo();
        // The panel is read only after this wait, since the configuration arrives some time after
        // the scene is built.
        w.Host.Seconds(1.5);                     // the configuration record is published
        var demo = EngineObject.FindObjectOfType<BVSDKDemo>()!;
        Assert.Equal("渠道：" + BVIDManager.ChannelID, demo.channelText!.Value);
        var buttons = EngineObject.FindObjectsOfType<Button>().Select(b => b.SceneObject.Name).ToList();
        // The buttons are looked up by object name, so renaming one in the scene builder breaks
        // this check.
        foreach (var name in new[] { "SDK_登录", "SDK_实名认证", "SDK_激励视频", "ADTest_ShowBanner", "ADTest_Reward" }) Assert.Contains(name, buttons);

        var pane = EngineObject.FindObjectOfType<ADTestPane>()!;
        pane.ShowBannerButton();
        Assert.True(AdManager.Instance!.showBanner);
        pane.HideBannerButton();
        Assert.False(AdManager.Instance!.showBanner);

        // The scene-jump overlay stays across loads, once.
        var overlay = EngineObject.FindObjectOfType<TestGUIScene>()!;
        Assert.Equal([70f, 170f, 270f], TestGUIScene.Buttons.Select(b => b.Y));
        // Builds the scene a second time in the same world, which would leave two overlays if the
        // new one did not give way. The frames after it allow for that removal.
        DevScenes.BuildSdkDemo();
        w.Host.Frames(2);
        Assert.Single(EngineObject.FindObjectsOfType<TestGUIScene>());
        Assert.True(overlay.IsAlive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_scene_carries_the_frame_time_label_and_the_cheat_buttons_only_in_developer_mode(bool dev)
    {
        using var w = new DriveWorld();
        // Both hooks are static and would carry over into later tests, so the old values are kept
        // for the finally block.
        var oldDev = GameSceneBuilder.DevMode;
        var oldOptions = GameSceneBuilder.StartOptions;
        GameSceneBuilder.DevMode = () => dev;
        // No start options, so the developer-mode switch is the one thing that differs between the
        // two runs.
        GameSceneBuilder.StartOptions = () => Array.Empty<string>();
        try
        {
            SceneManager.Register("GameScene", 3, GameSceneBuilder.Build);
            SceneManager.LoadScene("GameScene");
            w.Host.Frame();
            // Each tool must be present exactly when dev is true, so the same four lines check
            // both presence and absence.
            Assert.Equal(dev, EngineObject.FindObjectOfType<DebugScreen>() is not null);
            Assert.Equal(dev, EngineObject.FindObjectOfType<DebugPane>() is not null);
            Assert.Equal(dev, EngineObject.FindObjectOfType<DebugAddRewardButton>() is not null);
            Assert.Equal(dev, EngineObject.FindObjectOfType<PerformanceTest>() is not null);
        }
        finally
        {
            GameSceneBuilder.DevMode = oldDev;
            GameSceneBuilder.StartOptions = oldOptions;
        }
    }

    [Fact]
    public void The_random_map_prototype_adds_maps_ahead_of_the_camera_and_removes_those_left_behind()
    {
        using var h = EngineTestHost.Start();
        DevScenes.Register();
        SceneManager.LoadScene(DevScenes.RandomMapScene);
        h.Frames(3);
        var driver = EngineObject.FindObjectOfType<RandomMapDriver>()!;
        Assert.NotEmpty(EngineObject.FindObjectsOfType<MapUnit>());
        // Each map starts traffic on its lane paths.
        var first = EngineObject.FindObjectsOfType<MapUnit>()[0];
        Assert.NotEmpty(first.carWalkPaths);
        Assert.NotEmpty(first.SceneObject.GetComponentsInChildren<Trakora.World.Traffic.CarAIController>());
        h.Seconds(4);   // past the time a car without a wheel on the ground is taken away
        Assert.Contains(EngineObject.FindObjectsOfType<Trakora.World.Traffic.TrafficCarMotor>(), m => m.GroundedWheels > 0);
        int most = 0;
        // Holds on to maps after they are destroyed, so the end of the test can count all that
        // were met and find some no longer alive.
        var seen = new HashSet<MapUnit>();
        // Runs 7200 frames so that the driver gets far enough for maps to be both added and
        // removed.
        for (int s = 0; s < 120 * 60; s++)
        {
            h.Frame();
            var units = EngineObject.FindObjectsOfType<MapUnit>();
            foreach (var u in units) seen.Add(u);
            most = Math.Max(most, units.Count);
            // Once every 60 frames each live map must have at least one link point within
            // KeepDistance of the driver, with 30 units to spare for maps about to be removed.
            if (s % 60 == 0)
                foreach (var u in units)
                    Assert.Contains(u.linkPoints, l => System.Numerics.Vector3.Distance(l.Transform.Position, driver.Transform.Position) <= MapUnit.KeepDistance + 30f);
        }
        Assert.True(seen.Count >= 5, $"{seen.Count} maps made along the way");
        // Adding alone would satisfy the count above; this shows that maps left behind are really
        // destroyed.
        Assert.Contains(seen, u => !u.IsAlive);
        // Each new map meets its neighbour on a link: the two link points lie together.
        foreach (var u in EngineObject.FindObjectsOfType<MapUnit>())
            foreach (var l in u.linkPoints.Where(l => l.linkMap is { } m && m.IsAlive))
                Assert.Contains(l.linkMap!.linkPoints, o => System.Numerics.Vector3.Distance(o.Transform.Position, l.Transform.Position) < 0.01f);
    }
}

[Collection("Engine")]
public sealed class BuildingDemo2Tests
{
    [Fact]
    public void The_chunk_world_test_scene_puts_the_truck_on_the_debug_slot_portal_and_lists_the_figure_and_the_truck()
    {
        using var w = new DriveWorld();
        DevScenes.Register();
        SceneManager.LoadScene(DevScenes.BuildingDemo2Scene);
        w.Host.Frame();
        var demo = EngineObject.FindObjectOfType<BuildingDemo2>()!;
        // The chunk world is built with the help of workers, so the wait is for the ready flag,
        // with a limit that turns a hang into a failure.
        Assert.True(w.Host.UntilWithWorkers(() => demo.ready, 3000), "the scene stands");
        var builder = Trakora.World.Chunks.BuildingManager.Instance!;
        var db = Trakora.Foundation.State.ConfigDataManager.Instance!.debugDb;
        var portal = BuildingDemo2.PortalOfSlot(builder, db.startSlot)!;
        var slot = builder.GetChunckSlot(db.startSlot)!;
        var chunk = slot.GetComponentInParent<Trakora.World.Chunks.Chunck>()!;
        // Portals lie two to a slot in slot order, so the first portal of slot i is at 2 * i: slot
        // 3 would have portal 6.
        Assert.Same(chunk.portals[2 * Array.IndexOf(chunk.slots, slot)], portal);
        Assert.Equal(portal.Position, demo.spawn!.Position);
        Assert.NotNull(demo.vehicle);
        // The spawn point matches the portal exactly, but the truck itself is allowed up to 3
        // units of offset.
        Assert.True(System.Numerics.Vector3.Distance(demo.vehicle!.Transform.Position, portal.Position) < 3f);

        var units = UnitManager.Instance!.UnitList;
        Assert.Equal(2, units.Count);
        var figure = units[0];
        // The order of the list is part of the check: the figure comes first, then the truck. The
        // name is matched by its beginning, so a suffix is allowed.
        Assert.StartsWith(UnitManager.FemaleResource, figure.Name);
        // The figure may stand anywhere in a square of 100 by 100 about the origin; only its
        // height is fixed, at 0.
        Assert.InRange(figure.Transform.Position.X, -50f, 50f);
        Assert.InRange(figure.Transform.Position.Z, -50f, 50f);
        Assert.Equal(0f, figure.Transform.Position.Y);
        Assert.Same(demo.vehicle.SceneObject, units[1]);
        Assert.NotNull(EngineObject.FindObjectOfType<DrawCube>());
    }
}
