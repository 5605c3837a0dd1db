using System.Collections;
using System.Numerics;
using Loopship.Save;

namespace Loopship.Core;

/// <summary>
/// The autosave indicator in the lower-right corner. One frame after it opens, its stepped task hands the save to the
/// save worker and then polls it each frame until it has been written, holds itself a moment after the first saves of the very first loop, and then reports finished; the
/// autosave step removes it. A failed save shows a one-line notice at layer 60400 and then counts as done, so play
/// goes on.
/// </summary>
public class AutoSaveScreen : Screen
{
    public const uint NoticeLayer = 60400;
    /// <summary>The notice's canvas sort order: above every other layer.</summary>
    public const int NoticeSortOrder = 32767;

    /// <summary>The line added to the failure notice when every name a copy set aside could take is taken.</summary>
    public const int NamesTakenRow = 2;

    public SaveDataManager? m_saveDataManager;
    /// <summary>0 running, 1 saved, -2 failed, 99 holding the indicator, 98 finished after the hold.</summary>
    public int saveResult;
    public SimpleThread saveThread = new();
    public AutoSaveScreen? m_scr;
    public float m_saveSec;

    /// <summary>The failure notice this screen opened (it outlives the screen until it is answered).</summary>
    public YesNoDialogScreen? Notice { get; private set; }

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        m_saveDataManager = gameLogManager?.m_saveDataManager;
        saveResult = 0;
        SetPackedTexture(0, transform, "interface", "autoSave", 0, 100, new Vector2(825.75f, 506f));
        if (m_spriteMap.TryGetValue(0, out var s)) s.SetVisible(true);
        m_scr = this;
        saveThread = new SimpleThread();
        saveThread.MyStart(SaveThreadEntry(this));
        return true;
    }

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
        => InitializeGlm(resourceManager, scriptParser, scriptParser?.m_gameLogManager);

    /// <summary>
    /// The save task: one frame for the indicator to show, then the save is handed to the save worker and polled
    /// frame by frame until it has ended.
    /// </summary>
    public static IEnumerator SaveThreadEntry(AutoSaveScreen pArgBlock)
    {
        yield return null;
        var sdm = pArgBlock.m_saveDataManager;
        bool ok = false;
        if (sdm is not null)
        {
            var gd = sdm.m_gameData;
            int kind = gd?.saveType ?? 0;
            sdm.BeginSave(kind);
            SaveProgress progress;
            while ((progress = sdm.PollSave()) == SaveProgress.Running) yield return null;
            ok = progress == SaveProgress.Saved || (progress == SaveProgress.Idle && sdm.LastSaveSucceeded);
            // An options-only save is asked for once: after a failed one too, the next autosave is a game save again.
            if (gd is not null && (ok || kind == 2)) gd.saveType = 0;
        }
        else DevLog.Write("autosave: no save manager");
        pArgBlock.saveResult = ok ? 1 : -2;
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (saveResult == 99)
        {
            m_saveSec += FrameClock.DeltaTime;
            int day = m_saveDataManager?.m_saveDataImage?.day ?? 0;
            if (m_saveSec > 1.6f || (m_saveSec > 0.75f && day == 2))
            {
                saveResult = 98;
                NotifyFinish(0f, 0, false);
            }
            return true;
        }
        if (!saveThread.IsCompleted()) return true;
        switch (saveResult)
        {
            case 1:
                var img = m_saveDataManager?.m_saveDataImage;
                if (img is not null && img.loop == 1 && ((img.day == 2 && img.state == 4) || (img.day == 1 && img.state == 20)))
                {
                    m_saveSec = 0f;
                    saveResult = 99;
                }
                else NotifyFinish(0f, 0, false);
                break;
            default:
                if (saveResult <= 0)
                {
                    string said = m_resourceManager?.GetScreenText(0, 1) ?? "";
                    // A save stopped by the copies set aside, every name of theirs taken: where they are, and what to do.
                    if (m_saveDataManager?.LastSaveNamesTakenIn is { } folder && m_resourceManager is { } rm)
                        said = NamesTakenNotice(rm, folder);
                    Notice = SaveFailureNotice.Show(m_scriptParser, said);
                    saveResult = 1;
                }
                break;
        }
        return true;
    }

    /// <summary>
    /// The notice of a save stopped by every name a copy set aside could take being taken in the folder: that it could
    /// not be saved, why, the folder (shortened by its first parts where the whole would not fit the dialog) and what
    /// to do.
    /// </summary>
    public static string NamesTakenNotice(ResourceManager rm, string folder)
        => YesNoDialogScreen.WithFolderFitted(shown => rm.GetScreenText(0, 1) + "\n" + Util.FillPlaceholders(rm.GetScreenText(0, NamesTakenRow), shown), folder);

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}

/// <summary>
/// The notice of a failed save at layer 60400, above every layer. A finished screen on that layer is removed first;
/// an unfinished one is waited for (the notice is never dropped). Once the player has answered, the notice removes
/// itself, so it never keeps covering the game.
/// </summary>
public static class SaveFailureNotice
{
    /// <summary>Shows the notice now when the layer is free (returned), or as soon as it is (null is returned then).</summary>
    public static YesNoDialogScreen? Show(ScriptParser? sp, string message)
    {
        if (sp is null) return null;
        // Nobody waits for this answer: by the time the player gives it the queue has gone on, and a later dialog's
        // step must not read it as its own.
        var notice = new YesNoDialogScreen { WritesAnswer = false };
        // Starting runs the first step now: the notice is up in this frame when its layer is free.
        TaskHost.Current.Start(Run(sp, notice, message));
        return sp.m_sb.TryGetValue(AutoSaveScreen.NoticeLayer, out var s) && ReferenceEquals(s, notice) ? notice : null;
    }

    private static IEnumerator Run(ScriptParser sp, YesNoDialogScreen notice, string message)
    {
        const uint layer = AutoSaveScreen.NoticeLayer;
        while (sp.m_sb.TryGetValue(layer, out var occupant))
        {
            if (occupant.IsFinished() || occupant.IsFinalized)
            {
                sp.RemoveScreen(layer);
                break;
            }
            yield return null;
        }
        var rm = sp.m_rs ?? new ResourceManager();
        var canvas = rm.Scene.CreateLayer("FadeScreenCanvas60400", AutoSaveScreen.NoticeSortOrder);
        canvas.Active = false;
        notice.SetActive(false);
        notice.AttachCanvas(canvas);
        sp.SetScreen(notice, layer, false);
        notice.SetDialogMessage(message, Math.Max(1, YesNoDialogScreen.Lines(message, Setting.language).Count), false);
        yield return null;
        while (sp.m_sb.TryGetValue(layer, out var s) && ReferenceEquals(s, notice))
        {
            if (notice.IsFinished())
            {
                sp.RemoveScreen(layer);
                yield break;
            }
            yield return null;
        }
    }
}
