/*
 * Checks the game's SoundManager against a recording audio backend, so no real sound is needed.
 * MakeSound plugs the backend, the two on/off settings and a clip lookup into the manager, and the
 * tests then read what reached the backend. The backend's Log keeps each started play, while
 * Playing shows just the voices not yet stopped. The settings are fields read through delegates,
 * so a test can flip them after the manager is set up.
 */
using Engine.SceneGraph;
using Engine.Sound;
using Game.Framework;
using Game.Vocabulary;

namespace Game.Tests;

public class SoundManagerTests : HostedManagerTest
{
    private readonly RecordingAudioBackend _audio = new();
    private readonly List<string> _lookups = new();
    private bool _bgmOn = true;
    private bool _sfxOn = true;

    /// <summary>
    /// Replaces the manager's sources before Init runs. Passing false leaves Init to the test,
    /// which can then try calls on a manager that is not ready.
    /// </summary>
    private SoundManager MakeSound(bool init = true)
    {
        Audio.Backend = _audio;
        var sound = Managers.Sound;
        sound.BgmOnSource = () => _bgmOn;
        sound.SfxOnSource = () => _sfxOn;
        // Each call is recorded, so _lookups shows how often the manager really asked for a clip;
        // one key answers null to stand for a clip that does not exist.
        sound.ClipSource = key =>
        {
            _lookups.Add(key);
            return key == "Missing_SFX" ? null : new SoundClip(key, 1f);
        };
        if (init) sound.Init();
        return sound;
    }

    /// <summary>
    /// Evaluated anew at each use, so the same property gives the state before and after a stop.
    /// </summary>
    private IEnumerable<string> Playing => _audio.Voices.Where(v => !v.Stopped).Select(v => v.Clip);

    [Fact]
    public void Init_makes_one_persistent_root_with_a_looping_music_source_and_an_effects_source()
    {
        var sound = MakeSound();
        // MakeSound has already run Init; this second call must add neither another root nor more
        // sources, which the exact child list below proves.
        sound.Init();
        var root = SceneObject.Find("@SoundRoot");
        Assert.Same(sound.SoundRoot, root);
        Assert.Equal(new[] { "Bgm", "Sfx" }, root.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.True(sound.GetAudioSource(Define.ESound.Bgm).Loop);
        Assert.False(sound.GetAudioSource(Define.ESound.Sfx).Loop);
        Assert.Same(root.Transform.Find("Sfx").SceneObject.GetComponent<AudioSource>(),
            sound.GetAudioSource(Define.ESound.Sfx));

        // Music is started before the scene change so that the test shows both the root and its
        // running voice outliving the load.
        sound.PlayBgm();
        Scenes.Register("Game", () => { });
        Scenes.Load("Game");
        Host.Step();
        Assert.False(root.IsDestroyed);
        Assert.Same(root, SceneObject.Find("@SoundRoot"));
        Assert.Equal(new[] { SoundName.MAIN_BGM }, Playing);
    }

    [Fact]
    public void An_existing_root_is_adopted_and_given_its_sources()
    {
        // The object exists before Init, which must take it over and add the sources to it instead
        // of making a second root with the same name.
        var existing = new SceneObject("@SoundRoot");
        var sound = MakeSound();
        Assert.Same(existing, sound.SoundRoot);
        Assert.Single(SceneObject.FindObjectsOfType<AudioSource>(), s => s.SceneObject.Name == "Bgm");
        sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        Assert.Equal(new[] { "MenuSelect_SFX" }, Playing);
    }

    [Fact]
    public void Music_obeys_the_setting_when_it_starts_and_restarts_from_the_beginning()
    {
        var sound = MakeSound();
        _bgmOn = false;
        sound.PlayBgm();
        // An empty log means the play never reached the backend, which is stronger than finding no
        // voice still running.
        Assert.Empty(_audio.Log);

        _bgmOn = true;
        sound.PlayBgm();
        sound.PlayBgm();
        // Two starts give two log entries, but the first voice is stopped and the second runs: a
        // repeated start replaces the music and does not layer it.
        Assert.Equal(2, _audio.Log.Count);
        Assert.All(_audio.Log, p => Assert.Equal((SoundName.MAIN_BGM, true), (p.Clip, p.Loop)));
        Assert.True(_audio.Voices[0].Stopped);
        Assert.False(_audio.Voices[1].Stopped);

        _bgmOn = false; // switching off stops nothing by itself; the settings view stops the music
        Assert.Equal(new[] { SoundName.MAIN_BGM }, Playing);
        sound.StopBgm();
        Assert.Empty(Playing);
    }

    [Fact]
    public void Effects_play_over_each_other_once_and_stopping_the_typing_stops_the_whole_source()
    {
        var sound = MakeSound();
        sound.PlayBgm();
        sound.PlaySfxWithType(Define.ESoundType.SfxBoostTyping, true);
        // Explicit volume and pitch must arrive unchanged; this is the third play, hence index 2
        // in the log below.
        sound.Play(Define.ESound.Sfx, SoundName.COIN_SFX, 0.5f, 1.5f);
        Assert.Equal(new[] { SoundName.MAIN_BGM, SoundName.KEYBOARD_TYPING_SFX, SoundName.COIN_SFX }, Playing);
        Assert.All(_audio.Log.Skip(1), p => Assert.False(p.Loop));
        Assert.Equal((0.5f, 1.5f), (_audio.Log[2].Volume, _audio.Log[2].Pitch));

        // Stopping the click kind leaves all three voices running. Stopping the typing kind also
        // cuts the coin sound, because both effects share one source, while the music on its own
        // source goes on.
        sound.StopSfxWithType(Define.ESoundType.SfxBtnClick);
        Assert.Equal(3, Playing.Count());
        sound.StopSfxWithType(Define.ESoundType.SfxBoostTyping);
        Assert.Equal(new[] { SoundName.MAIN_BGM }, Playing);

        _sfxOn = false;
        sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        // The count stays at three, so with effects switched off the click was not started at all.
        Assert.Equal(3, _audio.Log.Count);
    }

    /// <summary>
    /// A null clip means that no play may be logged, as for Bgm and the cast value 15; several
    /// kinds share one clip, so a change to one row need not touch the others.
    /// </summary>
    [Theory]
    [InlineData(Define.ESoundType.Bgm, null)]
    [InlineData((Define.ESoundType)15, null)]
    [InlineData(Define.ESoundType.SfxBtnClick, "MenuSelect_SFX")]
    [InlineData(Define.ESoundType.SfxNpcPurchase, "LevelUp_SFX")]
    [InlineData(Define.ESoundType.SfxCompleteCookDevelop, "LevelUp_SFX")]
    [InlineData(Define.ESoundType.SfxPlayerLevelUp, "LevelUp_SFX")]
    [InlineData(Define.ESoundType.SfxNpcGemUpgrade, "RewardDestroy_SFX")]
    [InlineData(Define.ESoundType.SfxUseGem, "RewardDestroy_SFX")]
    [InlineData(Define.ESoundType.SfxGachaBoxOpened, "BoxOpen_SFX")]
    [InlineData(Define.ESoundType.SfxGachaItemShown, "Success_SFX")]
    [InlineData(Define.ESoundType.SfxCustomerBoostStart, "BoostStart_SFX")]
    [InlineData(Define.ESoundType.SfxConvenienceCounterBoostStart, "CounterBoostStart_SFX")]
    [InlineData(Define.ESoundType.SfxBoostTyping, "KeyboardTyping_SFX")]
    [InlineData(Define.ESoundType.SfxUpgradeNpc, "UpgradeNpc_SFX")]
    [InlineData(Define.ESoundType.SfxCombineSuccess, "CombineSuccess_SFX")]
    [InlineData(Define.ESoundType.SfxGroupCustomer, "GroupCustomer_SFX")]
    public void Each_effect_kind_plays_its_clip(Define.ESoundType type, string clip)
    {
        var sound = MakeSound();
        sound.PlaySfxWithType(type);
        Assert.Equal(clip == null ? Array.Empty<string>() : new[] { clip }, _audio.Log.Select(p => p.Clip));
    }

    [Fact]
    public void Clips_are_looked_up_once_per_key_even_when_missing_and_nothing_plays_before_init()
    {
        var sound = MakeSound(init: false);
        // These two calls must also leave no lookup behind: their keys are absent from the list
        // checked at the end.
        sound.PlayBgm();
        sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        Assert.Empty(_audio.Log);

        sound.Init();
        sound.Play(Define.ESound.Sfx, SoundName.COIN_SFX);
        sound.Play(Define.ESound.Sfx, SoundName.COIN_SFX);
        sound.Play(Define.ESound.Sfx, "Missing_SFX");
        sound.Play(Define.ESound.Sfx, "Missing_SFX");
        // Starts as a real clip so that the null check proves the callback ran and delivered null.
        SoundClip found = new("placeholder");
        sound.LoadAudioClip("Missing_SFX", c => found = c);
        Assert.Null(found);
        Assert.Equal(new[] { SoundName.COIN_SFX, SoundName.COIN_SFX }, _audio.Log.Select(p => p.Clip));
        // Five requests after Init caused two lookups, so the null result is remembered just like
        // a found clip.
        Assert.Equal(new[] { SoundName.COIN_SFX, "Missing_SFX" }, _lookups);
    }
}
