namespace Loopship.Core;

/// <summary>The queued sound commands: each is one chained step that acts when the queue reaches it.</summary>
public partial class ScriptParser
{
    /// <summary>The sound manager the sound commands play through (set by the start-up).</summary>
    public SoundManager? m_soundManager;

    /// <summary>As the four-manager set-up, with the sound manager. Returns 1.</summary>
    public int Initialize(LayerMap sb, ResourceManager resourceManager, Loopship.Save.GameLogManager? gameLogManager,
        GraphicsContext? graphicsContext, SoundManager? soundManager)
    {
        m_soundManager = soundManager;
        return Initialize(sb, resourceManager, gameLogManager, graphicsContext);
    }

    public int PlayBgmInScript(string resourceName, float fadeInTime, float volume, int target, bool loop)
    {
        AddScript(_ => { m_soundManager?.PlayBgm(resourceName, fadeInTime, volume, target, false); return true; },
            Script.EndAtOnce, single: false);
        return 1;
    }

    public int FadeBgmInScript(float startVol, float lastVol, float fadeTime, bool stopAtFadeOut, int target)
    {
        AddScript(_ => { m_soundManager?.FadeBgm(startVol, lastVol, fadeTime, stopAtFadeOut, target); return true; },
            Script.EndAtOnce, single: false);
        return 1;
    }

    public int StopBgmInScript(int target, bool isOld)
    {
        AddScript(_ => { m_soundManager?.StopBgm(target, isOld); return true; }, Script.EndAtOnce, single: false);
        return 1;
    }

    public int PlaySeInScript(string resourceName, float volume)
    {
        AddScript(_ => { m_soundManager?.PlaySe(resourceName, volume); return true; }, Script.EndAtOnce, single: false);
        return 1;
    }

    public int StopAllSeInScript()
    {
        AddScript(_ => { m_soundManager?.StopAllSe(); return true; }, Script.EndAtOnce, single: false);
        return 1;
    }

    /// <summary>Changes to the discussion music of the present mood at once (not queued). Returns 1.</summary>
    public int ChangeBgmWithTrust()
    {
        m_soundManager?.ChangeBgmWithTrust();
        return 1;
    }
}
