/*
 * Tests AudioSource, AudioListener and the mixer by playing generated clips and then looking at
 * AudioSystem.Playing or at a rendered block. Every test runs in a fresh EngineTestHost, which
 * moves time forward by frames or seconds and is disposed afterwards. Dc makes clips of one
 * constant value, so what Mix returns is the sum of value times gain over the sounds being heard.
 * Source makes the playing object, and a test starts its sounds itself unless it turns playOnAwake
 * back on.
 */
using System.Numerics;
using Trakora.Engine.Audio;
using Trakora.Engine.Testing;

namespace Trakora.Engine.Tests.Audio;

/// <summary>The audio runs on the silent output here: what plays, for how long and how loud is the same as with a device.</summary>
[Collection("Engine")]
public sealed class AudioTests : IDisposable
{
    private readonly EngineTestHost _host = EngineTestHost.Start();

    public void Dispose() => _host.Dispose();

    /// <summary>A constant (DC) clip, so a mixed frame shows the gains directly.</summary>
    private static AudioClip Dc(float seconds, float value = 0.25f, int rate = 22050, string name = "dc")
        => AudioClip.Create(name, Enumerable.Repeat(value, (int)(seconds * rate)).ToArray(), 1, rate);

    /// <summary>
    /// playOnAwake is cleared before any clip is assigned, so setting up a source starts nothing.
    /// </summary>
    private static AudioSource Source(string name = "source", Vector3? at = null)
    {
        var o = new SceneObject(name);
        if (at is { } p) o.Transform.Position = p;
        var s = o.AddComponent<AudioSource>();
        s.playOnAwake = false;
        return s;
    }

    /// <summary>
    /// Renders 64 interleaved stereo frames and returns the last one, frame 63, at indexes 126 and
    /// 127. With constant clips that one frame is enough to show the gains at the end of the block.
    /// </summary>
    private static (float L, float R) Mix()
    {
        var buf = new float[64 * 2];
        AudioSystem.RenderForTest(buf, 64);
        return (buf[126], buf[127]);
    }

    /// <summary>
    /// Two one-shots of 0.25 add up to 0.5. Play then adds 0.1 for "b" only, giving 0.6; had "a"
    /// kept playing, the sum would be 0.7. Stop ends the one-shots along with the main sound.
    /// </summary>
    [Fact]
    public void One_shots_overlap_and_Play_replaces_the_main_sound()
    {
        var s = Source();
        var clip = Dc(1f);
        s.PlayOneShot(clip);
        s.PlayOneShot(clip);
        Assert.Equal(2, AudioSystem.Playing.Count);
        Assert.Equal((0.5f, 0.5f), Mix());

        s.clip = Dc(1f, 0.1f, name: "a");
        s.Play();
        s.clip = Dc(1f, 0.1f, name: "b");
        s.Play();
        Assert.Equal(new[] { "dc", "dc", "b" }, AudioSystem.Playing.Select(p => p.Clip.Name));
        var (l, r) = Mix();
        Assert.Equal(0.6f, l, 5);
        Assert.Equal(0.6f, r, 5);

        s.Stop();
        Assert.Empty(AudioSystem.Playing);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// The clip lasts 0.5 s at any sample rate, so the expected time is 0.5 / pitch. The sound must
    /// still play 0.05 s before that and be gone 0.05 s after it.
    /// </summary>
    [Theory]
    [InlineData(22050, 1f, 0.5, false)]
    [InlineData(16000, 1f, 0.5, false)]
    [InlineData(44100, 2f, 0.25, false)]   // pitch 2 plays twice as fast
    [InlineData(16000, 1f, 0.5, true)]     // a muted sound runs its course too
    public void A_sound_ends_after_its_length_in_real_time(int rate, float pitch, double expected, bool mute)
    {
        var s = Source();
        s.pitch = pitch;
        s.mute = mute;
        s.clip = Dc(0.5f, rate: rate);
        Time.TimeScale = 0.0001f;            // game time almost stopped: the sound still runs in real time
        s.Play();
        _host.Seconds(expected - 0.05);
        Assert.True(s.isPlaying);
        _host.Seconds(0.1);
        Assert.False(s.isPlaying);
        Assert.Empty(AudioSystem.Playing);
    }

    [Fact]
    public void A_looping_sound_keeps_playing_and_wraps_its_time()
    {
        var s = Source();
        s.clip = Dc(0.2f);
        s.loop = true;
        s.Play();
        // 1.1 s is five full rounds of 0.2 s plus 0.1 s, so the wrapped time should lie near 0.1.
        _host.Seconds(1.1);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.05f, 0.15f);
        // A one-shot on a looping source does not loop.
        s.PlayOneShot(Dc(0.2f, name: "shot"));
        _host.Seconds(0.5);
        Assert.Equal(new[] { "dc" }, AudioSystem.Playing.Select(p => p.Clip.Name));
    }

    /// <summary>
    /// The clip value is 1, so the mix equals the gain. Full right pan silences the left ear
    /// without raising the right. The last step adds a one-shot of 0.5 source volume x 2 scale x
    /// 0.5 listener volume = 0.5 to the 0.25 already playing, which shows that a scale above 1
    /// isn't cut back.
    /// </summary>
    [Fact]
    public void Volume_mute_and_stereo_pan_set_the_ear_gains()
    {
        var s = Source();
        s.clip = Dc(1f, 1f);
        s.volume = 0.5f;
        s.Play();
        Assert.Equal((0.5f, 0.5f), Mix());
        s.panStereo = 1f;
        Assert.Equal((0f, 0.5f), Mix());
        s.mute = true;
        Assert.Equal((0f, 0f), Mix());
        s.mute = false;
        s.panStereo = 0;
        AudioListener.Volume = 0.5f;
        Assert.Equal((0.25f, 0.25f), Mix());
        s.PlayOneShot(Dc(1f, 1f), 2f);
        Assert.Equal((0.75f, 0.75f), Mix());
    }

    /// <summary>
    /// Linear rolloff falls from 1 at the minimum to 0 at the maximum: at distance 10 it is (20 -
    /// 10) / (20 - 1) = 10 / 19. For a sound at the side, the near ear keeps the full distance
    /// gain, 1 / 4 = 0.25, and the far ear loses the PanDepth share of it.
    /// </summary>
    public static TheoryData<Vector3, AudioRolloffMode, float, float> Positions => new()
    {
        // position, rolloff, expected left gain, expected right gain (min 1, max 20, volume 1)
        { new Vector3(0, 0, 0.5f), AudioRolloffMode.Logarithmic, 1f, 1f },         // inside the minimum distance
        { new Vector3(0, 0, 10), AudioRolloffMode.Logarithmic, 0.1f, 0.1f },       // straight ahead: min / distance
        { new Vector3(0, 0, 100), AudioRolloffMode.Logarithmic, 0.05f, 0.05f },    // held at its value at the maximum
        { new Vector3(0, 0, 10), AudioRolloffMode.Linear, 10f / 19, 10f / 19 },
        { new Vector3(0, 0, 30), AudioRolloffMode.Linear, 0f, 0f },
        { new Vector3(4, 0, 0), AudioRolloffMode.Logarithmic, 0.25f * (1 - Spatial.PanDepth), 0.25f },   // on the right
        { new Vector3(-4, 0, 0), AudioRolloffMode.Logarithmic, 0.25f, 0.25f * (1 - Spatial.PanDepth) },  // on the left
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_positioned_sound_is_attenuated_by_distance_and_panned_by_side(Vector3 at, AudioRolloffMode mode, float left, float right)
    {
        new SceneObject("camera").AddComponent<AudioListener>();
        var s = Source(at: at);
        // Distance and side count only through the spatial blend; at 0 each row would come out as
        // 1 in both ears.
        s.spatialBlend = 1f;
        s.minDistance = 1f;
        s.maxDistance = 20f;
        s.rolloffMode = mode;
        s.clip = Dc(1f, 1f);
        s.Play();
        var (l, r) = Mix();
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
    }

    /// <summary>
    /// The source stays at x = 4 while the listener turns 180 degrees about the vertical axis,
    /// which puts the sound on its left. A frame runs before each reading so that the gains reflect
    /// the new pose. With the blend at 0, even a distance of 400 leaves both ears at 1.
    /// </summary>
    [Fact]
    public void The_listener_turning_moves_the_sound_to_the_other_ear_and_a_plain_sound_ignores_distance()
    {
        var listener = new SceneObject("camera").AddComponent<AudioListener>();
        var s = Source(at: new Vector3(4, 0, 0));
        s.spatialBlend = 1f;
        s.clip = Dc(1f, 1f);
        s.Play();
        _host.Frame();
        var before = AudioSystem.Playing[0];
        Assert.True(before.GainRight > before.GainLeft);
        listener.Transform.Rotation = Space3.Euler(0, 180, 0);
        _host.Frame();
        var after = AudioSystem.Playing[0];
        Assert.True(after.GainLeft > after.GainRight);

        s.spatialBlend = 0f;
        s.Transform.Position = new Vector3(0, 0, 400);
        Assert.Equal((1f, 1f), Mix());
    }

    /// <summary>
    /// Unpaused the mix would be 0.25 + 0.5 = 0.75, so 0.5 means the music is silent. The menu
    /// sound reaches about 0.2 + 0.5 = 0.7 s during the pause while the music stays near 0.2. Both
    /// clips last 1 s, longer than the 0.9 s simulated, so neither runs out.
    /// </summary>
    [Fact]
    public void Global_pause_holds_every_sound_in_place_except_those_that_ignore_it()
    {
        var music = Source("music");
        music.clip = Dc(1f, 0.25f);
        music.Play();
        var menu = Source("menu");
        menu.ignoreListenerPause = true;
        menu.clip = Dc(1f, 0.5f);
        menu.Play();
        _host.Seconds(0.2);
        float held = music.time;

        AudioListener.Pause = true;
        Assert.Equal((0.5f, 0.5f), Mix());     // only the menu sound is heard
        _host.Seconds(0.5);
        Assert.Equal(held, music.time, 2);
        Assert.True(menu.time > 0.6f);
        Assert.True(music.isPlaying);          // paused by the listener, still playing

        AudioListener.Pause = false;
        _host.Seconds(0.2);
        Assert.True(music.time > held + 0.1f);
    }

    /// <summary>
    /// Unlike the listener's pause, Pause on the source makes isPlaying false. The time must still
    /// read about 0.3 after the wait; a sound that ran on would be at 0.8.
    /// </summary>
    [Fact]
    public void A_paused_source_resumes_where_it_stopped()
    {
        var s = Source();
        s.clip = Dc(1f);
        s.Play();
        _host.Seconds(0.3);
        s.Pause();
        Assert.False(s.isPlaying);
        float at = s.time;
        _host.Seconds(0.5);
        s.UnPause();
        Assert.Equal(at, s.time, 3);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it_and_enabling_plays_on_awake()
    {
        var s = Source();
        s.clip = Dc(1f);
        s.playOnAwake = true;
        // Source cleared playOnAwake, so the test sets it and then switches the component off and
        // on, because enabling is what starts the clip.
        s.Enabled = false;
        s.Enabled = true;
        Assert.True(s.isPlaying);
        s.SceneObject.SetActive(false);
        Assert.Empty(AudioSystem.Playing);
        s.SceneObject.SetActive(true);
        Assert.True(s.isPlaying);
        s.PlayOneShot(Dc(1f));
        EngineObject.Destroy(s.SceneObject);
        // Destroy takes effect during the frame, so the main sound and the one-shot are checked
        // only after it.
        _host.Frame();
        Assert.Empty(AudioSystem.Playing);
        // Playing on a disabled source does nothing.
        var off = Source("off");
        off.Enabled = false;
        off.clip = Dc(1f);
        off.Play();
        off.PlayOneShot(Dc(1f));
        off.PlayOneShot(null);
        Assert.Empty(AudioSystem.Playing);
    }

    /// <summary>
    /// Stopping the copy must leave the original playing, which would fail if both held the same
    /// list of sounds.
    /// </summary>
    [Fact]
    public void A_copy_of_a_playing_source_does_not_share_its_sounds()
    {
        var s = Source();
        s.clip = Dc(1f);
        s.Play();
        var copy = EngineObject.Instantiate(s.SceneObject).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);
        copy.Stop();
        Assert.True(s.isPlaying);
    }

    /// <summary>
    /// In the slow case the object lives 0.5 x 0.01 = 0.005 game seconds, which at scale 0.0001
    /// takes 50 real seconds; the wait therefore needs its generous limit. The upper bound allows
    /// two extra frames of 1/60 s, scaled to game time.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5)]
    [InlineData(0.0001f, 0.005)]     // time nearly stopped: the object lives length x 0.01 game seconds
    public void A_clip_played_at_a_point_lives_about_as_long_as_the_clip_in_real_time(float timeScale, double gameSeconds)
    {
        Time.TimeScale = timeScale;
        var source = AudioSource.PlayClipAtPoint(Dc(0.5f), new Vector3(1, 2, 3), 0.8f)!;
        Assert.Equal("One shot audio", source.Name);
        Assert.Equal((1f, 0.8f), (source.spatialBlend, source.volume));
        Assert.Equal(new Vector3(1, 2, 3), source.Transform.Position);
        Assert.True(source.isPlaying);
        double start = Time.GameTimeD;
        // A destroyed engine object converts to false while the C# reference stays set, so !source
        // detects the end of its life.
        Assert.True(_host.Until(() => !source, 200));
        Assert.InRange(Time.GameTimeD - start, gameSeconds * 0.99, gameSeconds + 2 / 60.0 * timeScale + 1e-6);
        Assert.Null(AudioSource.PlayClipAtPoint(null, Vector3.Zero));
    }

    /// <summary>
    /// The 2000 samples are left and right in turn, which makes 1000 frames. Different values with
    /// opposite signs expose swapped channels, and a mono mix would give -0.1 in both ears.
    /// </summary>
    [Fact]
    public void A_stereo_clip_keeps_its_channels()
    {
        var s = Source();
        var frames = new float[2000];
        for (int i = 0; i < frames.Length; i += 2) { frames[i] = 0.2f; frames[i + 1] = -0.4f; }
        s.clip = AudioClip.Create("stereo", frames, 2, 44100);
        Assert.Equal(1000, s.clip.SampleCount);
        s.Play();
        var (l, r) = Mix();
        Assert.Equal(0.2f, l, 5);
        Assert.Equal(-0.4f, r, 5);
    }
}
