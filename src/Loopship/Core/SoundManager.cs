using Loopship.Config;
using Loopship.Core.Platform;

namespace Loopship.Core;

// Start-up seam until the sound manager lands: the members the application and its start-up script use. Music keys go
// through the sound table to an asset name and play on the platform's music player; nothing else is modelled.
public class SoundManager
{
    public float bgmDefVolume = 0.5f;
    public float seDefVolume = 1f;
    public bool volChanged;
    public int bgmTarget = 1;

    private Config.Config? _config;

    public bool Initialize(Config.Config config, ResourceManager? resourceManager)
    {
        _config = config;
        bgmDefVolume = 1f;
        seDefVolume = 1f;
        return true;
    }

    public void PlayBgm(string name, float fadeInTime, float volume, int target, bool loop)
    {
        var audio = PlatformServices.Current?.Audio;
        if (audio is null) return;
        string asset = _config is not null && _config.m_soundPathMap.TryGetValue(name, out var a) ? a : name;
        bgmTarget = (bgmTarget + 1) % audio.MusicPlayerCount;
        var player = audio.Music(bgmTarget);
        player.Volume = Math.Clamp(volume * bgmDefVolume, 0f, 1f);
        player.Play(asset, loop: true);
    }

    public void PlaySe(string name, float volume)
    {
        var audio = PlatformServices.Current?.Audio;
        if (audio is null) return;
        string asset = _config is not null && _config.m_soundPathMap.TryGetValue(name, out var a) ? a : name;
        audio.PlayEffect(asset, Math.Clamp(seDefVolume * volume * 0.75f, 0f, 1f));
    }

    public bool MyUpdate(float ellapseSec)
    {
        if (volChanged)
        {
            volChanged = false;
            var audio = PlatformServices.Current?.Audio;
            if (audio is not null) audio.Music(bgmTarget).Volume = Math.Clamp(bgmDefVolume, 0f, 1f);
        }
        return true;
    }

    public bool MyFinalize()
    {
        PlatformServices.Current?.Audio.StopAll();
        return true;
    }
}
