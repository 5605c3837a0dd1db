/*
 * Holds one load request and carries it out through the script parser's resource manager; the load
 * methods never consult loadState, so the caller must pick the matching one.
 */
using System.Collections;

namespace Loopship.Core;

/// <summary>A load request: which kind of load and which configuration key ("none" for phase loads).</summary>
public class ResourceLoader
{
    public enum LoadState
    {
        ls_All = 0,
        ls_Menu = 1,
        ls_Game = 2,
        ls_Texture = 3,
        ls_Sound = 4,
        ls_None = 5,
    }

    public ScriptParser? m_sp;
    public LoadState loadState = LoadState.ls_None;
    public string name = "";

    public ResourceLoader() { }

    public ResourceLoader(ScriptParser sp)
    {
        m_sp = sp;
        loadState = LoadState.ls_None;
    }

    public void SetScriptParser(ScriptParser sp) => m_sp = sp;

    public void Initialize(ScriptParser sp, LoadState loadType, string resName)
    {
        m_sp = sp;
        loadState = loadType;
        name = resName ?? "";
    }

    public void Initialize(LoadState loadType, string resName)
    {
        loadState = loadType;
        name = resName ?? "";
    }

    /// <summary>
    /// Looked up on each call; while the parser or its manager is null, a load is skipped yet still
    /// returns 1, so that result does not prove anything was loaded.
    /// </summary>
    private ResourceManager? Rs => m_sp?.m_rs;

    public int Load1st()
    {
        Rs?.LoadMenuSceneData(GameLink.Current.TitleArtType());
        return 1;
    }

    public int Load2nd()
    {
        Rs?.LoadGameSceneData();
        return 1;
    }

    public int LoadAll()
    {
        Rs?.LoadAllSceneData();
        return 1;
    }

    /// <summary>
    /// Starts no thread itself. Repeating a key adds a reference, which needs its own
    /// UnloadTexture.
    /// </summary>
    public int LoadTextureInThread()
    {
        Rs?.LoadTexture(name, false);
        return 1;
    }

    public int LoadSoundInThread()
    {
        Rs?.LoadVoiceData(name, false);
        return 1;
    }
}
