using System.Collections;

namespace Loopship.Core;

/// <summary>The loader tasks and the load commands of the script runner.</summary>
public partial class ScriptParser
{
    /// <summary>The runner's one load request.</summary>
    public ResourceLoader resourceLoader = new();

    partial void InitializeParts()
    {
        resourceLoader = new ResourceLoader(this);
    }

    private static IEnumerator LoaderTask(Func<int> load)
    {
        yield return null;
        int r;
        try
        {
            r = load();
        }
        catch (Exception e)
        {
            // A failed load counts as done; the picture or sound is then a stand-in or silence.
            DevLog.Write("load failed: " + e.Message);
            r = 1;
        }
        yield return r;
    }

    /// <summary>Phase load by the request's state: game, menu, or (any other state) the always phase.</summary>
    public static IEnumerator LoaderThreadEntry(ResourceLoader pArgBlock)
    {
        ArgumentNullException.ThrowIfNull(pArgBlock);
        return LoaderTask(() => pArgBlock.loadState switch
        {
            ResourceLoader.LoadState.ls_Game => pArgBlock.Load2nd(),
            ResourceLoader.LoadState.ls_Menu => pArgBlock.Load1st(),
            _ => pArgBlock.LoadAll(),
        });
    }

    public static IEnumerator LoaderTextureEntry(ResourceLoader pArgBlock)
    {
        ArgumentNullException.ThrowIfNull(pArgBlock);
        return LoaderTask(pArgBlock.LoadTextureInThread);
    }

    public static IEnumerator LoaderSoundEntry(ResourceLoader pArgBlock)
    {
        ArgumentNullException.ThrowIfNull(pArgBlock);
        return LoaderTask(pArgBlock.LoadSoundInThread);
    }

    /// <summary>A chained step that waits until the load runner is free.</summary>
    private void QueueLoadWait() => AddScript(Script.StartAtOnce, _loaderDone ??= _ => loaderThread.IsCompleted(), single: false);

    // The end test of a wait for the loader, made once: every load queues one.
    private Script._EndFunc? _loaderDone;

    private void QueueLoadStart(ResourceLoader.LoadState state, string key, Func<ResourceLoader, IEnumerator> entry)
    {
        AddScript(_ =>
        {
            resourceLoader.Initialize(this, state, key);
            loaderThread.MyStart(entry(resourceLoader));
            return true;
        }, Script.EndAtOnce, single: false);
    }

    public int LoadTexture(string resourceName)
    {
        QueueLoadWait();
        QueueLoadStart(ResourceLoader.LoadState.ls_Texture, resourceName, LoaderTextureEntry);
        return 1;
    }

    public int LoadSound(string resourceName)
    {
        QueueLoadWait();
        QueueLoadStart(ResourceLoader.LoadState.ls_Sound, resourceName, LoaderSoundEntry);
        return 1;
    }

    /// <summary>The current place of the save image (255 when none or without a store).</summary>
    private static int CurrentPlace => GameLink.Current.CurrentPlace;

    /// <summary>
    /// Queues the load of a place background. Nothing is queued for 255 while no place is current, nor for a place
    /// that is not a row of the place tables (255 while a place is current included).
    /// </summary>
    public int LoadPlace(byte place, bool setPlaceData)
    {
        if (place == Setting.PlaceNone && CurrentPlace == Setting.PlaceNone) return 1;
        if (place >= Setting.PlaceImg.Length)
        {
            DevLog.Write("LoadPlace: no place " + place);
            return 1;
        }
        QueueLoadWait();
        AddScript(_ =>
        {
            var game = GameLink.Current;
            if (setPlaceData) game.SetCurrentPlace(place);
            game.PlaceImgNum = place;
            resourceLoader.Initialize(this, ResourceLoader.LoadState.ls_Texture, Setting.PlaceImg[place]);
            loaderThread.MyStart(LoaderTextureEntry(resourceLoader));
            return true;
        }, Script.EndAtOnce, single: false);
        return 1;
    }

    public int UnloadTexture(string resourceName)
    {
        QueueLoadWait();
        AddScript(_ => { m_rs?.UnloadTexture(resourceName, false); return true; }, Script.EndAtOnce, single: false);
        return 1;
    }

    public int UnloadSound(string resourceName)
    {
        QueueLoadWait();
        AddScript(_ => { m_rs?.UnloadVoiceData(resourceName, false); return true; }, Script.EndAtOnce, single: false);
        return 1;
    }

    /// <summary>Queues the release of the background of the place loaded last, while a place is current.</summary>
    public int UnloadPlace()
    {
        QueueLoadWait();
        AddScript(_ =>
        {
            int num = GameLink.Current.PlaceImgNum;
            if (CurrentPlace != Setting.PlaceNone && (uint)num < (uint)Setting.PlaceImg.Length)
                m_rs?.UnloadTexture(Setting.PlaceImg[num], false);
            return true;
        }, Script.EndAtOnce, single: false);
        return 1;
    }

    /// <summary>The explicit barrier: one step that ends when no load runs; the next step goes on in that frame.</summary>
    public int WaitLoad()
    {
        AddScript(Script.StartAtOnce, _loaderDone ??= _ => loaderThread.IsCompleted(), single: false);
        return 1;
    }
}
