#nullable enable

using Engine.SceneGraph;
using Engine.Sound;
using Game.Vocabulary;

namespace Game.Framework;

// The game's music and sound effects: a looping music source and an effects source on "@SoundRoot",
// which survives scene loads. Playing obeys the player's music and effects settings, read only when
// something starts.
public class SoundManager
{
    private readonly AudioSource[] _audioSources = new AudioSource[Enum.GetValues<Define.ESound>().Length];
    private readonly Dictionary<string, SoundClip>? _audioClips = new();
    private SceneObject _soundRoot = null!;

    // Where the settings and the clips come from: the save's settings (the managers' root sets
    // them) and the asset cache. Tests replace them.
    public Func<bool> BgmOnSource { get; set; } = () => true;
    public Func<bool> SfxOnSource { get; set; } = () => true;
    public Func<string, SoundClip?> ClipSource { get; set; } = key => Managers.Resource?.Load<SoundClip>(key);

    public SceneObject SoundRoot => _soundRoot;

    public AudioSource? GetAudioSource(Define.ESound type) =>
        (int)type >= 0 && (int)type < _audioSources.Length ? _audioSources[(int)type] : null;

    public void Init()
    {
        if (SceneObject.IsAlive(_soundRoot)) return;

        // An existing root is adopted; whatever sources it lacks are made for it.
        _soundRoot = SceneObject.Find("@SoundRoot") ?? new SceneObject("@SoundRoot");
        SceneObject.KeepAcrossScenes(_soundRoot);

        foreach (var type in Enum.GetValues<Define.ESound>())
        {
            string name = type.ToString();
            var child = _soundRoot.Transform.Find(name)?.SceneObject;
            if (child == null)
            {
                child = new SceneObject(name);
                child.Transform.SetParent(_soundRoot.Transform, false);
            }
            _audioSources[(int)type] = child.GetOrAddComponent<AudioSource>();
        }
        _audioSources[(int)Define.ESound.Bgm].Loop = true;
    }

    public void Play(Define.ESound type, string key, float volume = 1f, float pitch = 1f, bool isSfxLoop = false)
    {
        if (type == Define.ESound.Bgm && !BgmOnSource()) return;
        if (type == Define.ESound.Sfx && !SfxOnSource()) return;

        var source = GetAudioSource(type);
        if (!Component.IsAlive(source!)) return;
        source!.Volume = volume;

        LoadAudioClip(key, clip =>
        {
            if (type == Define.ESound.Bgm)
            {
                if (source.IsPlaying) source.Stop();
                source.Clip = clip;
                source.Play();
            }
            else
            {
                source.Pitch = pitch;
                source.Loop = isSfxLoop;
                source.PlayOneShot(clip);
            }
        });
    }

    public void PlayBgm() => Play(Define.ESound.Bgm, SoundName.MAIN_BGM, 1, 1, false);

    public void StopBgm() => StopBgm(Define.ESound.Bgm);

    public void StopBgm(Define.ESound type)
    {
        var source = GetAudioSource(type);
        if (Component.IsAlive(source!)) source!.Stop();
    }

    public void PlaySfxWithType(Define.ESoundType soundType, bool isSfxLoop = false)
    {
        string? key = GetSfxKey(soundType);
        if (key != null) Play(Define.ESound.Sfx, key, 1, 1, isSfxLoop);
    }

    // Stops the whole source, every effect on it, not only the clip of key.
    public void StopSfx(Define.ESound type, string key)
    {
        LoadAudioClip(key, _ =>
        {
            var source = GetAudioSource(type);
            if (Component.IsAlive(source!)) source!.Stop();
        });
    }

    public void StopSfxWithType(Define.ESoundType soundType)
    {
        if (soundType == Define.ESoundType.SfxBoostTyping)
            StopSfx(Define.ESound.Sfx, SoundName.KEYBOARD_TYPING_SFX);
    }

    // The clip of key from the clip cache, else from the asset cache; a key without a clip is cached
    // as empty too.
    public void LoadAudioClip(string key, Action<SoundClip> callback)
    {
        SoundClip? clip = null;
        if (key != null && !_audioClips!.TryGetValue(key, out clip))
        {
            clip = ClipSource?.Invoke(key);
            _audioClips[key] = clip!;
        }
        callback?.Invoke(clip!);
    }

    public static string? GetSfxKey(Define.ESoundType soundType) => soundType switch
    {
        Define.ESoundType.SfxBtnClick => SoundName.MENUS_ELECT_SFX,
        Define.ESoundType.SfxNpcPurchase => SoundName.LEVEL_UP_SFX,
        Define.ESoundType.SfxNpcGemUpgrade => SoundName.REWARD_DESTROY_SFX,
        Define.ESoundType.SfxCompleteCookDevelop => SoundName.LEVEL_UP_SFX,
        Define.ESoundType.SfxUseGem => SoundName.REWARD_DESTROY_SFX,
        Define.ESoundType.SfxGachaBoxOpened => SoundName.BOX_OPEN_SFX,
        Define.ESoundType.SfxGachaItemShown => SoundName.SUCCESS_SFX,
        Define.ESoundType.SfxPlayerLevelUp => SoundName.LEVEL_UP_SFX,
        Define.ESoundType.SfxCustomerBoostStart => SoundName.CUSTOMER_BOOST_START_SFX,
        Define.ESoundType.SfxConvenienceCounterBoostStart => SoundName.COUNTER_BOOST_START_SFX,
        Define.ESoundType.SfxBoostTyping => SoundName.KEYBOARD_TYPING_SFX,
        Define.ESoundType.SfxUpgradeNpc => SoundName.UPGARDE_NPC_SFX,
        Define.ESoundType.SfxCombineSuccess => SoundName.COMBINE_SUCCESS_SFX,
        Define.ESoundType.SfxGroupCustomer => SoundName.GROUP_CUSTOMER_SFX,
        _ => null,
    };
}
