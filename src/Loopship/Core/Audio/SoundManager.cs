using Loopship.Core.Platform;

namespace Loopship.Core;

/// <summary>
/// Music and sound effects. Music runs on two players so that a new piece can fade in on one while the old one fades
/// out on the other; the volume ramps are the game's own, stepped once per frame by <see cref="MyUpdate"/> and written
/// to the platform's players as plain volumes. Effects are fire-and-forget, with the last four clips held in a ring.
/// </summary>
/// <remarks>
/// Sounds are named by key; the configuration's sound path map turns a key into an asset name and the resource
/// manager says whether that asset is loaded (a "clip"). A key without a clip plays silence: music keeps its state
/// until stopped, an effect plays nothing. The platform audio may have no device at all; nothing here depends on it.
/// </remarks>
public class SoundManager
{
    public enum BgmState { k_BgmState_None = 0, k_BgmState_Playing = 1, k_BgmState_Fade = 2, k_BgmState_Wait = 3 }

    /// <summary>One music player's record (a value record: read, change, write back).</summary>
    public struct BgmPlayer
    {
        public string name;
        public BgmState bgmState;
        public float fadeTime;
        public float startTime;
        public float nowTime;
        public float lastVolume;
        public float startVolume;
        public bool stopAtFadeOver;

        public BgmPlayer(int _)
        {
            name = "";
            bgmState = BgmState.k_BgmState_None;
            fadeTime = startTime = nowTime = 0f;
            lastVolume = startVolume = 1f;
            stopAtFadeOver = false;
        }
    }

    public static readonly int MAXBGM;
    public static readonly int MAXSE;

    static SoundManager()
    {
        MAXBGM = 2;
        MAXSE = 4;
    }

    public int bgmTarget = 1;
    public int seTarget;
    public float bgmDefVolume = 0.5f;
    public float seDefVolume = 1f;
    public int dvTime = -1;
    /// <summary>Music players whose audio data waits for a deferred release.</summary>
    public readonly List<int> dvList = new();
    public bool volChanged;
    public ResourceManager? m_resourceManager;
    public Config.Config? m_config;
    /// <summary>The effect ring: the asset names of the last four effects played (null: empty slot).</summary>
    public readonly string?[] m_seVoice = new string?[4];
    public BgmPlayer[] m_bgm = new BgmPlayer[2];
    /// <summary>Playback position of the current music, seconds.</summary>
    public float bgmTime;

    /// <summary>
    /// The discussion mood: the average public trust toward the player (0..1). The application wires it to the rules
    /// library; unset it reads 0.
    /// </summary>
    public Func<float>? TrustSource { get; set; }

    /// <summary>Whether a story scene holds the discussion's music on its own piece (the game's link answers when unset).</summary>
    public Func<bool>? StoryMusic { get; set; }

    private IAudio? _audio;
    // Per player: the asset name its source holds and whether that asset is loaded (the source "has a clip").
    private readonly string?[] _asset = new string?[2];
    private readonly bool[] _hasClip = new bool[2];

    /// <summary>The platform audio the players and effects play through (null: silent).</summary>
    public IAudio? Audio => _audio;

    public bool Initialize(Config.Config? config, ResourceManager? resourceManager)
        => Initialize(config, resourceManager, PlatformServices.Current?.Audio);

    public bool Initialize(Config.Config? config, ResourceManager? resourceManager, IAudio? audio)
    {
        m_config = config;
        m_resourceManager = resourceManager;
        _audio = audio;
        bgmDefVolume = 1f;
        seDefVolume = 1f;
        for (int i = 0; i < MAXBGM; i++)
        {
            m_bgm[i] = default;
            m_bgm[i].name = "";
            _asset[i] = null;
            _hasClip[i] = false;
        }
        Array.Clear(m_seVoice);
        return true;
    }

    private IMusicPlayer? Source(int p) => _audio is { } a && (uint)p < (uint)a.MusicPlayerCount ? a.Music(p) : null;

    private bool SourcePlaying(int p) => Source(p)?.IsPlaying ?? false;

    private void SetSourceVolume(int p, float v)
    {
        var s = Source(p);
        if (s is not null) s.Volume = Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f);
    }

    /// <summary>The asset name of a sound key, or null when the key is unknown (logged once).</summary>
    private string? AssetOf(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (m_config is not null && m_config.m_soundPathMap.TryGetValue(key, out var a)) return a;
        DevLog.WriteOnce("sound-key:" + key, "sound key not in the sound table: " + key);
        return null;
    }

    private bool MusicLoaded(string asset) => m_resourceManager?.GetBGMData(asset) is not null;
    private bool EffectLoaded(string asset) => m_resourceManager?.GetVoiceData(asset) is not null;

    private int Resolve(int target) => target < 0 ? bgmTarget : target;

    // ---- music ----

    /// <summary>Starts music; <paramref name="loop"/> is not read (music always loops).</summary>
    public void PlayBgm(string name, float fadeInTime, float volume, int target, bool loop)
    {
        name ??= "";
        if (!float.IsFinite(fadeInTime)) fadeInTime = 0f;
        volume = Level(volume);
        int cur = bgmTarget;
        ref var c = ref m_bgm[cur];
        // 1. The same music goes on.
        if ((c.bgmState == BgmState.k_BgmState_Playing || (c.bgmState == BgmState.k_BgmState_Fade && !c.stopAtFadeOver))
            && c.name == name && _hasClip[cur])
            return;

        // 2. A change of music: the current piece fades out (or stops) as the old one; the other player takes over.
        if (target < 0)
        {
            if (fadeInTime > 0f && c.bgmState == BgmState.k_BgmState_Playing)
                FadeBgm(c.lastVolume, 0f, fadeInTime, true, cur);
            else
                StopBgm(cur, true);
            target = (bgmTarget + 1) % MAXBGM;
        }
        if ((uint)target >= (uint)MAXBGM) return;

        // 3.
        bgmTarget = target;
        StopBgm(target, false);

        // 4.
        var asset = AssetOf(name);
        _asset[target] = asset;
        _hasClip[target] = asset is not null && MusicLoaded(asset);
        ref var p = ref m_bgm[target];
        p.name = name;
        p.bgmState = BgmState.k_BgmState_Playing;

        // 5.
        if (fadeInTime > 0f) FadeBgm(0f, volume, fadeInTime, false, target);
        else p.startVolume = p.lastVolume = volume;

        // 6.
        var src = Source(target);
        if (src is not null && _hasClip[target])
        {
            SetSourceVolume(target, p.startVolume * bgmDefVolume);
            src.Play(asset!, loop: true);
        }
        bgmTime = 0f;
    }

    /// <summary>A music level kept within 0..1 (a level above full would hold the next ramp at full for a while).</summary>
    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>Starts a volume ramp on a player (-1: the current one); an idle player is left alone.</summary>
    public void FadeBgm(float startVol, float lastVol, float fadeTime, bool stopAtFadeOut, int target)
    {
        int t = Resolve(target);
        if ((uint)t >= (uint)MAXBGM) return;
        ref var p = ref m_bgm[t];
        if (p.bgmState == BgmState.k_BgmState_None) return;
        p.fadeTime = float.IsFinite(fadeTime) ? fadeTime : 0f;
        p.startTime = 0f;
        p.nowTime = 0f;
        p.startVolume = startVol < 0f ? p.lastVolume : Level(startVol);
        p.lastVolume = Level(lastVol);
        p.stopAtFadeOver = stopAtFadeOut;
        p.bgmState = BgmState.k_BgmState_Fade;
    }

    /// <summary>
    /// Stops music: target -1 without <paramref name="isOld"/> stops every player, with it the current one. A stopped
    /// old piece waits (Wait), otherwise the player becomes idle.
    /// </summary>
    public void StopBgm(int target, bool isOld)
    {
        if (target < 0 && !isOld)
        {
            for (int i = 0; i < MAXBGM; i++) StopOne(i, false);
            return;
        }
        StopOne(Resolve(target), isOld);
    }

    private void StopOne(int p, bool isOld)
    {
        if ((uint)p >= (uint)MAXBGM) return;
        ref var r = ref m_bgm[p];
        if (r.bgmState == BgmState.k_BgmState_None) return;
        if (_hasClip[p])
        {
            Source(p)?.Stop();
            r.bgmState = isOld ? BgmState.k_BgmState_Wait : BgmState.k_BgmState_None;
            bgmTime = 0f;
        }
        else r.bgmState = BgmState.k_BgmState_None;
    }

    /// <summary>The current player is playing or ramping.</summary>
    public bool IsPlayingBgm()
        => m_bgm[bgmTarget].bgmState is BgmState.k_BgmState_Playing or BgmState.k_BgmState_Fade;

    public void ChangeDefBgmVolume(float dv)
    {
        bgmDefVolume = float.IsFinite(dv) ? dv : 0f;
        volChanged = true;
    }

    public void ChangeDefSeVolume(float dv) => seDefVolume = float.IsFinite(dv) ? dv : 0f;

    // ---- effects ----

    /// <summary>Plays an effect once at <c>seDefVolume × volume × 0.75</c>; the next ring slot takes its clip.</summary>
    public void PlaySe(string name, float volume)
    {
        seTarget = (seTarget + 1) % MAXSE;
        m_seVoice[seTarget] = null;
        var asset = AssetOf(name ?? "");
        if (asset is null || !EffectLoaded(asset)) return;
        m_seVoice[seTarget] = asset;
        float v = seDefVolume * volume * 0.75f;
        _audio?.PlayEffect(asset, Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f));
    }

    public void StopAllSe()
    {
        _audio?.StopEffects();
        Array.Clear(m_seVoice);
    }

    // ---- per frame ----

    /// <summary>Steps the ramps by the frame duration and applies volumes; returns true.</summary>
    public bool MyUpdate(float ellapseSec)
    {
        float dt = float.IsFinite(ellapseSec) && ellapseSec > 0f ? ellapseSec : 0f;
        for (int i = 0; i < MAXBGM; i++)
        {
            ref var p = ref m_bgm[i];
            if (!_hasClip[i]) continue;
            if (p.bgmState == BgmState.k_BgmState_Playing)
            {
                if (volChanged) SetSourceVolume(i, p.lastVolume * bgmDefVolume);
                bgmTime = Source(bgmTarget)?.Position ?? 0f;
            }
            else if (p.bgmState == BgmState.k_BgmState_Fade)
            {
                p.nowTime += dt;
                if (p.nowTime >= p.fadeTime)
                {
                    if (p.stopAtFadeOver) StopOne(i, true);
                    else
                    {
                        SetSourceVolume(i, p.lastVolume * bgmDefVolume);
                        p.bgmState = BgmState.k_BgmState_Playing;
                    }
                }
                else if (SourcePlaying(i))
                {
                    SetSourceVolume(i, bgmDefVolume * (p.startVolume + (p.lastVolume - p.startVolume) * p.nowTime / p.fadeTime));
                }
            }
        }
        if (dvTime >= 0)
        {
            dvTime++;
            if (dvTime > 2) DeleteDv();
        }
        volChanged = false;
        return true;
    }

    /// <summary>Plays the current music again from <see cref="bgmTime"/> (after an audio device change).</summary>
    public void RestartBGM()
    {
        var src = Source(bgmTarget);
        if (src is null || !_hasClip[bgmTarget])
        {
            DevLog.Write("SoundManager RestartBGM NULL");
            return;
        }
        DevLog.Write("SoundManager RestartBGM NOT NULL, time :" + bgmTime);
        src.Stop();
        src.Seek(bgmTime);
        src.Resume();
    }

    /// <summary>The audio device changed or was reset: the current music resumes where it was.</summary>
    public void OnAudioConfigurationChanged(bool deviceWasChanged)
    {
        DevLog.Write(deviceWasChanged ? "Device was changed" : "Reset was called");
        DevLog.Write("SoundManager bgmTime :" + bgmTime);
        RestartBGM();
    }

    public void DeleteDv()
    {
        foreach (var p in dvList)
        {
            if ((uint)p >= (uint)MAXBGM) continue;
            Source(p)?.Stop();
            _asset[p] = null;
            _hasClip[p] = false;
        }
        dvList.Clear();
        dvTime = -1;
    }

    public bool MyFinalize()
    {
        for (int i = 0; i < MAXBGM; i++)
            if (_hasClip[i]) Source(i)?.Stop();
        Array.Clear(m_seVoice);
        return true;
    }

    // ---- discussion mood ----

    /// <summary>The discussion music for the mood: the story's own piece, then by the average trust toward the player.</summary>
    public static string BgmForTrust(float trust, bool storyMusic)
    {
        if (storyMusic) return "bgm17";
        if (trust < 0.25f) return "bgm10";
        if (trust > 0.75f) return "bgm02";
        return "bgm01";
    }

    /// <summary>Cross-fades over two seconds to the discussion music of the present mood (nothing when it plays already).</summary>
    public void ChangeBgmWithTrust()
    {
        float t = TrustSource?.Invoke() ?? 0f;
        if (!float.IsFinite(t)) t = 0f;
        bool held = StoryMusic?.Invoke() ?? GameLink.Current.DiscussionMusicHeld;
        PlayBgm(BgmForTrust(t, held), 2.0f, 1.0f, -1, true);
    }
}
