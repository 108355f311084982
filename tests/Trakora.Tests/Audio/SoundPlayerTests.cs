/*
 * Drives GameSoundManager, SoundManager and the small sound components, then inspects
 * AudioSystem.Playing to see which clips are running and on which source. Each test gets a new
 * host and store scope, adds the manager components it needs, and moves time on with Frame or
 * Seconds. Game sounds share the manager's own source, whereas effects each run on a separate
 * object named "One shot audio", which is why there are two counting helpers. SoundSetup must run
 * before any test that expects SoundManager to be heard.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Foundation.Audio;
using Trakora.Foundation.State;
using Trakora.Tests.State;

namespace Trakora.Tests.Audio;

/// <summary>The two sound players and their small components, on the engine's silent audio output.</summary>
[Collection("Engine")]
public sealed class SoundPlayerTests : IDisposable
{
    /// <summary>
    /// Created before the host and disposed after it, so the store scope surrounds the host's whole
    /// life.
    /// </summary>
    private readonly StoreScope _stores = new();
    private readonly EngineTestHost _host = EngineTestHost.Start();

    public void Dispose()
    {
        // Registered clips outlive the host, so the names used by the speech test are removed
        // here, after every test, even if that test fails midway.
        AudioClips.Unregister("Speech/a");
        AudioClips.Unregister("Speech/b");
        _host.Dispose();
        _stores.Dispose();
    }

    /// <summary>
    /// All samples are zero; only name and length matter. At 8000 samples a second, 0.5 s gives
    /// 4000 samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// Clip names in the order AudioSystem lists them, for one source or, with null, for all. The
    /// tests compare whole sequences, so that order matters.
    /// </summary>
    private static IEnumerable<string> Playing(AudioSource? on = null)
        => AudioSystem.Playing.Where(p => on is null || p.Source == on).Select(p => p.Clip.Name);

    /// <summary>
    /// Counts one-shots that are still sounding, found by object name. An object whose clip has
    /// ended but which still exists is not counted.
    /// </summary>
    private static int OneShotObjects() => AudioSystem.Playing.Count(p => p.Source is { } s && s.Name == "One shot audio");

    // ---- GameSoundManager ----

    [Fact]
    public void Game_sounds_by_name_overlap_and_a_played_clip_replaces_the_last()
    {
        var m = new SceneObject("GameSoundManager").AddComponent<GameSoundManager>();
        GameSoundManager.PlayOneShot(SoundTable.ViolateRules);
        GameSoundManager.PlayOneShot(SoundTable.ViolateRules);
        GameSoundManager.PlayOneShot(SoundTable.LogisticsCentrePrefix + "石家庄");
        Assert.Equal(new[] { "违反交规", "违反交规", "石家庄" }, Playing(m.audioSource));

        GameSoundManager.PlayClip(SoundTable.TutorialPrefix + "jx_1");
        GameSoundManager.PlayClip(SoundTable.TutorialPrefix + "jx_1_1");
        // Only jx_1 is gone: PlayClip replaces the source's current clip and leaves the one-shots
        // on the same source running. The names show the last part of the path, without the
        // prefix.
        Assert.Equal(new[] { "违反交规", "违反交规", "石家庄", "jx_1_1" }, Playing(m.audioSource));
        Assert.Equal("jx_1_1", m.audioSource!.clip!.Name);

        // A missing sound: the source gets none and plays nothing more.
        GameSoundManager.PlayOneShot("没有这个声音");
        GameSoundManager.PlayClip("没有这个声音");
        Assert.Null(m.audioSource.clip);
        Assert.Equal(new[] { "违反交规", "违反交规", "石家庄" }, Playing(m.audioSource));
    }

    [Fact]
    public void A_random_one_shot_picks_from_the_list_and_an_empty_list_plays_nothing()
    {
        var m = new SceneObject("GameSoundManager").AddComponent<GameSoundManager>();
        GameSoundManager.PlayOneShotRandom(Array.Empty<AudioClip>());
        GameSoundManager.PlayOneShotRandom(null);
        Assert.Empty(AudioSystem.Playing);

        // The fixed seed makes the picks repeatable. Sixty picks from three clips average 20 each,
        // and 8 to 32 leaves room for chance. No frame runs in between, so all sixty are still
        // playing when counted.
        Rand.Seed(7);
        var list = new[] { Tone("a", 5), Tone("b", 5), Tone("c", 5) };
        for (int i = 0; i < 60; i++) GameSoundManager.PlayOneShotRandom(list);
        var counts = Playing(m.audioSource).GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new[] { "a", "b", "c" }, counts.Keys.Order());
        Assert.All(counts.Values, c => Assert.InRange(c, 8, 32));
    }

    [Fact]
    public void Without_managers_every_entry_point_does_nothing()
    {
        GameSoundManager.PlayOneShot(SoundTable.TollGate);
        GameSoundManager.PlayClip(SoundTable.TollGate);
        GameSoundManager.PlayOneShotRandom(new[] { Tone("a", 1) });
        SoundManager.PlayBGM(SoundTable.BackgroundMusic);
        SoundManager.PlaySfx(SoundTable.Coins);
        SoundManager.PlaySfx(SoundTable.Coins, true);
        SoundManager.StopSfx(SoundTable.Coins);
        new SceneObject("fx").AddComponent<PlaySfxOnEnable>().sfx = SoundTable.Coins;
        // The frame gives the enabled component its chance to act before the silence is checked.
        _host.Frame();
        Assert.Empty(AudioSystem.Playing);
    }

    // ---- SoundManager ----

    private static SoundManager SoundSetup(bool soundOn = true)
    {
        // Builds what SoundManager relies on before adding it: the sound flag in DataManager and
        // the clip list in ConfigDataManager. The position (5, 0, 0) is off the origin so a test
        // can tell that an effect was placed at the manager.
        var data = new SceneObject("DataManager").AddComponent<DataManager>();
        data.IsSoundOn = soundOn;
        new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        var o = new SceneObject("SoundManager");
        o.Transform.Position = new Vector3(5, 0, 0);
        return o.AddComponent<SoundManager>();
    }

    [Fact]
    public void Effects_play_as_kept_one_shot_objects_only_while_sound_is_on()
    {
        var m = SoundSetup();
        SoundManager.PlaySfx(SoundTable.Coins);
        var shot = AudioSystem.Playing.Single();
        Assert.Equal(("金币", "One shot audio", new Vector3(5, 0, 0)), (shot.Clip.Name, shot.Source!.Name, shot.Source.Transform.Position));
        Assert.Equal(SceneManager.KeptScene, shot.Source.SceneObject.Scene);
        // A name that is not in the clip list adds nothing, so the count stays at one.
        SoundManager.PlaySfx("不在表里");
        Assert.Single(AudioSystem.Playing);

        // Turning sound off blocks new effects, looping ones too, but does not cut the one already
        // running; the count stays at one until it ends.
        DataManager.Instance!.IsSoundOn = false;
        SoundManager.PlaySfx(SoundTable.Coins);
        SoundManager.PlaySfx(SoundTable.Coins, true);
        Assert.Single(AudioSystem.Playing);
        _host.Seconds(1);
        Assert.Empty(AudioSystem.Playing);
        Assert.Null(SceneObject.Find("One shot audio"));
    }

    [Fact]
    public void A_looping_effect_repeats_after_its_length_until_stopped()
    {
        SoundSetup();
        var clip = ConfigDataManager.Instance!.GetAudioClip(SoundTable.Wiper)!;   // 1.2 s
        SoundManager.PlaySfx(SoundTable.Wiper, true);
        SoundManager.PlaySfx(SoundTable.Wiper, true);        // a second start replaces the pending call
        // The map holds the id of the pending repetition under the effect's name. Each repetition
        // schedules the next, so the id changes.
        int firstId = SoundManager.map[SoundTable.Wiper];
        Assert.Equal(2, OneShotObjects());
        // At 1.3 s both first shots have ended and the repetition begun at 1.2 s is running. After
        // another 1.2 s, at 2.5 s, the one begun at 2.4 s has taken over.
        _host.Seconds(clip.Length + 0.1);
        Assert.Equal(1, OneShotObjects());                   // one repetition, not two
        Assert.NotEqual(firstId, SoundManager.map[SoundTable.Wiper]);
        _host.Seconds(clip.Length);
        Assert.Equal(1, OneShotObjects());

        SoundManager.StopSfx(SoundTable.Wiper);
        Assert.False(SoundManager.map.ContainsKey(SoundTable.Wiper));
        Assert.Equal(1, OneShotObjects());                   // the clip already playing runs on
        _host.Seconds(clip.Length + 0.1);
        Assert.Equal(0, OneShotObjects());
    }

    [Fact]
    public void Music_plays_from_the_clip_list_on_the_managers_own_source()
    {
        var m = SoundSetup(soundOn: false);                  // music does not depend on the sound flag
        m.PlayDefaultBGM();
        Assert.Equal(new[] { "背景音乐" }, Playing(m.audioSource));
        Assert.True(m.audioSource!.loop);
        SoundManager.PlayBGM(SoundTable.BackgroundMusic);    // already playing: not restarted
        Assert.Single(Playing(m.audioSource));
        m.StopBGM();
        Assert.Empty(Playing(m.audioSource));
        // An unknown name clears the source's clip instead of leaving the previous music set.
        SoundManager.PlayBGM("没有");
        Assert.Null(m.audioSource.clip);
        Assert.Empty(AudioSystem.Playing);
    }

    [Fact]
    public void A_second_voice_cuts_the_first_and_a_missing_voice_is_logged()
    {
        var m = SoundSetup();
        // PlaySpeech("a") looks up "Speech/a". The clips last 3 s, so "a" would still be heard
        // beside "b" if it were not cut.
        AudioClips.Register("Speech/a", Tone("a", 3));
        AudioClips.Register("Speech/b", Tone("b", 3));
        using var log = Log.Capture();
        m.PlaySpeech("a");
        var first = m.currentSpeech!;
        m.PlaySpeech("b");
        Assert.Equal(new[] { "b" }, Playing());
        // The old source's object is gone after this frame; the reference remains but then
        // converts to false.
        _host.Frame();
        Assert.False(first);
        m.PlaySpeech("c");
        Assert.True(log.Contains("speech = a", LogLevel.Info));
        Assert.True(log.Contains("no speech = c", LogLevel.Warning));
        // A missing voice leaves the current one in place, so "b" is still the current speech
        // after the request for "c".
        Assert.Equal("b", m.currentSpeech!.clip!.Name);
    }

    [Fact]
    public void A_one_shot_started_while_time_almost_stands_still_plays_to_its_end()
    {
        // Sound runs on real time and the object's life on game time. After 0.55 real seconds only
        // 0.000055 game seconds have passed, far below the 0.005 that the object lives, so the
        // clip ends while its object still exists.
        Time.TimeScale = 0.0001f;
        var source = SoundManager.PlayClipAtPoint(Tone("a", 0.5f), Vector3.Zero, 1f)!;
        _host.Seconds(0.45);
        Assert.True(source.isPlaying);
        _host.Seconds(0.1);
        Assert.False(source.isPlaying);
        Assert.True(source);                                 // its object lives length x 0.01 game seconds
        Assert.Null(SoundManager.PlayClipAtPoint(null, Vector3.Zero, 1f));
    }

    // ---- small components ----

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_button_click_sound_plays_while_sound_is_on(bool soundOn, int expected)
    {
        SoundSetup(soundOn);
        var button = new SceneObject("button").AddComponent<Button>();
        var sfx = button.SceneObject.AddComponent<ButtonSfx>();
        sfx.clip = ConfigDataManager.Instance!.GetAudioClip(SoundTable.ButtonClick);
        button.OnClick.Invoke();
        Assert.Equal(expected, OneShotObjects());
    }

    [Fact]
    public void An_effect_plays_each_time_its_object_is_enabled()
    {
        SoundSetup();
        var o = new SceneObject("fx");
        // Inactive while the component is added, so sfx is set before the first enabling. Two
        // activations give two shots, and the deactivation between them does not stop the first.
        o.SetActive(false);
        o.AddComponent<PlaySfxOnEnable>().sfx = SoundTable.Coins;
        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(2, OneShotObjects());
    }

    /// <summary>
    /// The chance is in percent: 100 leaves every source on, -1 none, and 10 leaves about 200 of
    /// 2000, with 50 either way allowed for chance under the fixed seed.
    /// </summary>
    [Theory]
    [InlineData(100f, 200, 200, 200)]
    [InlineData(-1f, 200, 0, 0)]
    [InlineData(10f, 2000, 150, 250)]
    public void An_ambient_source_is_left_on_with_its_chance(float openPer, int starts, int min, int max)
    {
        Rand.Seed(11);
        var sources = new List<AudioSource>();
        for (int i = 0; i < starts; i++)
        {
            var o = new SceneObject("ambient");
            o.SetActive(false);                              // set up as a scene would, then woken
            var s = o.AddComponent<AudioSource>();
            s.clip = Tone("rain", 1);
            s.loop = true;
            var r = o.AddComponent<SoundOpenRandom>();
            r.audioSource = s;
            r.openPer = openPer;
            o.SetActive(true);
            sources.Add(s);
        }
        _host.Frame();
        int on = sources.Count(s => s.Enabled);
        Assert.InRange(on, min, max);
        // The sources left on must be exactly as many as are sounding: a source that is switched
        // off is silent, and one left on has started by itself.
        Assert.Equal(on, sources.Count(s => s.isPlaying));
    }
}
