using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

// The takeovers' steps of the scene kit: the morning takeover in its two forms (the opening form's loop card, the
// story form's black cover) and the action that takes a morning over after its first action, the white flash cut,
// and the portrait positions of the guide lines. See SceneKit.cs for the guide.
public sealed partial class SceneKit
{
    /// <summary>The black cover and the loop card's fade layer of the morning takeover, and the layer of the guide's
    /// alarm over the card.</summary>
    public const uint TakeoverCover = 50000, TakeoverFade = 50001, AlarmLayer = 50002;

    /// <summary>A step that lets the screen at <paramref name="layer"/> fade out over <paramref name="seconds"/> and
    /// finish (nothing when the layer is free): the guide's alarm going away.</summary>
    public SceneKit FinishScreen(uint layer, float seconds, bool endFrame)
        => Do(() =>
        {
            if (Sp.m_sb.TryGetValue(layer, out var screen)) screen.NotifyFinish(seconds, 0, true);
        }, endFrame);

    /// <summary>The white of a flash cut and the layer its fade plays on.</summary>
    public const uint FlashCover = 40, FlashFade = 45;

    private static readonly uint[] TakeoverCoverLayers = { TakeoverCover }, TakeoverFadeLayers = { TakeoverFade },
        BackLayer = { 0 }, FlashFrom = { Portraits, FlashCover }, FlashFadeLayers = { FlashFade }, PortraitLayer = { Portraits };

    /// <summary>
    /// The morning takeover that opens a scripted loop in place of the morning's own opening: the loop card over black
    /// with its noise, the place <paramref name="place"/> loaded under it, then the background, the portraits and the
    /// message window come in from under the card. With a <paramref name="seat"/> its portrait stands in the middle
    /// with <paramref name="face"/>, and with a <paramref name="camera"/> view the camera jumps there; the card holds
    /// <paramref name="hold"/> seconds once the place has loaded. With a <paramref name="figure"/> atlas (loaded with the
    /// place, its load waited for after the hold) the seat stands in that figure on a plain portrait layer, as
    /// <see cref="RoomFigure"/> puts it, or, with <paramref name="figureWithCast"/>, on the portrait layer of the loop's
    /// people, its portrait sheet swapped for the figure's. With <paramref name="alarm"/> the guide's alarm stands over
    /// it all (see <see cref="LoopCard"/>). With <paramref name="endFrame"/> the step that opens the screens ends its
    /// frame (the portrait is shown in the next one). <paramref name="order"/> says whether the card's hold follows the
    /// place's load or runs while it loads (each scene's script gives one; there is no default). The caller has entered
    /// the morning scene state with its record.
    /// </summary>
    public SceneKit MorningTakeover(byte place, bool endFrame, TakeoverHold order, int seat = Nobody, int face = 0,
        Vector4? camera = null, float hold = 2f, string? figure = null, bool alarm = false, bool figureWithCast = false)
    {
        var sp = Sp;
        LoopCard(endFrame: true, alarm).LoadPlace(place);
        if (order == TakeoverHold.AfterLoad) WaitLoad();
        if (figure is not null) Load(figure);
        Wait(hold);
        if (figure is not null || order == TakeoverHold.WhileLoading) WaitLoad();
        Se("se_noiseB");
        CrossFade(BackLayer, TakeoverFade, 0.2f, type: 7, wait: false, removeFrom: true, skip: true);
        int cid = CharaIdOf(seat);
        Do(() =>
        {
            if (figure is not null && !figureWithCast)
            {
                FigureScreens(cid, figure, window: true);
                return;
            }
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
            if (figure is not null && cid >= 0) sp.ChangeCharaTexture((uint)cid, figure, 10, Portraits, true);
            sp.SetScreen(Setting.Screen.s_Interface, WindowLayer, true);
        }, endFrame);
        if (seat >= 0)
        {
            Show(seat, face, 1);
            if (camera is { } view) Clip(BackAndPortraits, view, 0f, 1f);
        }
        return Unload("base_bg").Unload("loop").WaitFade(true, true, TakeoverFadeLayers);
    }

    /// <summary>Where the morning takeover's hold on the loop card stands against the place's load.</summary>
    public enum TakeoverHold
    {
        /// <summary>The place loads, its load is waited for, then the card holds.</summary>
        AfterLoad,

        /// <summary>The place starts loading, the card holds, then the load is waited for.</summary>
        WhileLoading,
    }

    private static readonly uint[] DayScreenLayers = { 0, Portraits, WindowLayer };

    /// <summary>
    /// Back through the loop card to <paramref name="place"/>, the way a morning scene hands the day on: the background,
    /// the portraits and the message window fade to black through <see cref="TakeoverFade"/> while the place is let go
    /// (and the <paramref name="letGo"/> picture before it); the card's pictures load (its own sheet only with
    /// <paramref name="loadCard"/>), the card shows over black at <see cref="TakeoverCover"/> and fades in; the place
    /// loads under it (with <paramref name="sound"/> at <paramref name="volume"/>) and after 1.6 s the card fades away
    /// into the place with the background, the portraits and the message window open, under a black cover at
    /// <paramref name="dim"/> when one is given; then the card's pictures are let go.
    /// </summary>
    public SceneKit ThroughTheLoop(byte place, bool loadCard = true, string? letGo = null, string? sound = null,
        float volume = 1f, uint dim = 0)
    {
        CrossFade(DayScreenLayers, TakeoverFade, 0.4f);
        if (letGo is not null) Unload(letGo);
        UnloadPlace();
        if (loadCard) Load("loop").WaitLoad();
        Load("base_bg").WaitLoad().WaitFade(true, true, TakeoverFadeLayers);
        Step(static _ =>
        {
            Data.sp.SetColorScreen(0x000000FFu, TakeoverCover);
            Data.sp.SetScreen(Setting.Screen.s_Loop, 0, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: true);
        CrossFade(TakeoverCoverLayers, TakeoverFade, 0.8f, wait: true).LoadPlace(place);
        if (sound is not null) Se(sound, volume);
        Wait(1.6f).WaitLoad().CrossFade(BackLayer, TakeoverFade, 0.75f);
        Step(_ =>
        {
            var sp = Data.sp;
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
            sp.SetScreen(Setting.Screen.s_Interface, WindowLayer, true);
            if (dim != 0) sp.SetColorScreen(0x000000FFu, dim);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: true);
        return WaitFade(true, true, TakeoverFadeLayers).Unload("base_bg").Unload("loop");
    }

    /// <summary>The black cover of the morning takeover's story form and the layer it fades away through.</summary>
    public const uint StoryCover = 50001, StoryFade = 50002;

    private static readonly uint[] StoryCoverLayers = { StoryCover };

    /// <summary>
    /// The morning takeover's story form, after the caller has queued the loads of what it shows (the place, a portrait
    /// sheet): a step that takes away what stood on the scene layers, opens the background, the portraits and the
    /// message window (or runs <paramref name="screens"/> in their place) and puts the black cover over them at
    /// <see cref="StoryCover"/>; with a <paramref name="seat"/> its portrait stands at <paramref name="pos"/> with
    /// <paramref name="face"/>, with a <paramref name="camera"/> view the camera jumps there; then the cover fades away
    /// over <paramref name="seconds"/> with fade <paramref name="type"/>, waited for (skippable).
    /// </summary>
    public SceneKit StoryMorning(float seconds, bool endFrame, int type = 0, int seat = Nobody, int face = 0, int pos = 1,
        Vector4? camera = null, Action? screens = null)
    {
        var sp = Sp;
        Do(() =>
        {
            foreach (uint l in SceneLayers) sp.RemoveScreen(l);
            if (screens is null) LoopSteps.OpenDayScreens();
            else screens();
            sp.SetColorScreen(0x000000FFu, StoryCover);
        }, endFrame);
        if (seat >= 0) Show(seat, face, pos);
        if (camera is { } view) Clip(BackAndPortraits, view, 0f, 1f);
        return CrossFade(StoryCoverLayers, StoryFade, seconds, type, wait: true, removeFrom: true, skip: true);
    }

    /// <summary>
    /// The loop card of a scripted loop's opening: its pictures loaded, the noise, and the card over black at layer 0
    /// (a step ending its frame with <paramref name="endFrame"/>), faded in through the takeover's fade layer. The caller loads what comes next and
    /// fades the card away from layer 0 to <see cref="TakeoverFade"/>. With <paramref name="alarm"/> the guide's alarm
    /// opens over it at <see cref="AlarmLayer"/> in the same step (<see cref="FinishScreen"/> lets it go).
    /// </summary>
    public SceneKit LoopCard(bool endFrame, bool alarm = false)
    {
        var sp = Sp;
        Load("base_bg").WaitLoad().Load("loop").WaitLoad().Se("se_noiseA");
        sp.AddScript(_ =>
        {
            sp.SetColorScreen(0x000000FFu, TakeoverCover);
            sp.SetScreen(Setting.Screen.s_Loop, 0, true);
            if (alarm) sp.SetScreen(Setting.Screen.s_VoskCaution, AlarmLayer, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: endFrame);
        return CrossFade(TakeoverCoverLayers, TakeoverFade, 0.1f, type: 7, wait: true, removeFrom: true, skip: true);
    }

    /// <summary>
    /// A white flash cut: the sound, white over the portraits, which fade away through white while the portrait of
    /// <paramref name="seat"/> changes to <paramref name="face"/> in the middle and, given a <paramref name="view"/>, the
    /// camera jumps to it (a camera step of its own, which ends its frame; with none the camera stays and the wait for
    /// the flash begins in the frame the portrait changes); the step group ends when the flash has faded.
    /// </summary>
    public SceneKit FlashCut(int seat, int face, Vector4? view, bool endFrame, string sound = "se_noiseB")
    {
        Se(sound).Cover(0xFFFFFFFFu, FlashCover, endFrame);
        CrossFade(FlashFrom, FlashFade, 0.2f, type: 7, wait: false, removeFrom: false, skip: true);
        Remove(FlashCover).Hide().Show(seat, face, 1);
        if (view is { } v) Clip(PortraitLayer, v, 0f, 1f);
        return WaitFade(true, true, FlashFadeLayers);
    }

    /// <summary>The lines that follow stand at the next portrait position (the game's position counter moved on by one).</summary>
    public SceneKit AtNext() => At(Data.gd.GetNextPos());

    /// <summary>The lines that follow stand at the game's current portrait position.</summary>
    public SceneKit AtCurrent() => At(Data.gd.pos);

    /// <summary>
    /// The set-up screen's opening of a loop the player sets up: the black cover, the screen's pictures, the set-up
    /// screen at its layer with its music, the cover faded away (the ordinary set-up opens it the same way).
    /// </summary>
    public SceneKit SetUpOpening()
    {
        LoopSteps.QueueSetUpScreen();
        return this;
    }

    /// <summary>
    /// A look at another part of the picture on layer 0: the camera moves there over 0.4 s (power -2.5, not waited,
    /// skippable), then a short wait before the next line.
    /// </summary>
    public SceneKit View(Vector4 view) => Clip(BackLayer, view, 0.4f, -2.5f, wait: false).Wait(0.2f);

    /// <summary>The lines <paramref name="lines"/> queues, spoken without the role badges the kit adds to every line.</summary>
    public SceneKit WithoutBadges(Action<SceneKit> lines)
    {
        var keep = Always;
        Always &= ~Line.V;
        try
        {
            lines(this);
        }
        finally
        {
            Always = keep;
        }
        return this;
    }

    /// <summary>
    /// A one-button dialog of row <paramref name="row"/> whose "{k}" is filled with <paramref name="fill"/>[k] (in one
    /// pass: a name holding braces stays as it is), with its sound, and the wait for it to close.
    /// </summary>
    public SceneKit NoticeWith(int row, int lines, params string?[] fill)
    {
        Se("se_square");
        Sp.SetDialogScreen(DialogLayer, Util.FillPlaceholders(Row(row), fill), lines, false);
        return WaitAnswer();
    }

    /// <summary>
    /// A morning scene hands the morning on to the reports: a black cover at once, <paramref name="place"/> loaded as the
    /// current place, the day's backdrop, portraits and message window opened afresh (whatever stands on their layers
    /// removed first) with the discussion's music by the crew's mood, and the cover cross-faded away (skippable).
    /// </summary>
    public SceneKit IntoTheReport(byte place = 0)
    {
        Do(static () =>
        {
            Sp.RemoveScreen(ReportCover);
            Sp.SetColorScreen(0x000000FFu, ReportCover);
        }, endFrame: false);
        LoadPlace(place).WaitLoad();
        Do(static () =>
        {
            var sp = Sp;
            foreach (uint layer in DayLayers) sp.RemoveScreen(layer);
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
            sp.SetScreen(Setting.Screen.s_Interface, WindowLayer, true);
            sp.ChangeBgmWithTrust();
        }, endFrame: false);
        return CrossFade(ReportCoverLayers, 50001, 1f, 6, wait: true, removeFrom: true, skip: true);
    }

    private const uint ReportCover = 50000;
    private static readonly uint[] ReportCoverLayers = { ReportCover };
}

// The scenario's side of the takeovers: the action that takes a morning over right after the morning's own first
// action.
public partial class ScenarioContents
{
    /// <summary>
    /// An action of the morning that plays only right after the morning's own first action: it needs
    /// <c>actionFlg</c> to be exactly <see cref="af_Done"/> and leaves bit 2, which it refuses; it runs without the
    /// player's go-ahead and, with <paramref name="story"/>, turns the day counter to 0 (a story runs as day 0). Being
    /// the phase's last action, its <paramref name="finAtHere"/> replaces the morning's end step. The default choice
    /// offers it on day 1 alone; <paramref name="select"/> replaces it.
    /// </summary>
    protected ActionContents TakeMorning(int label, ActionContents._FinAtHere finAtHere, int priority = 0,
        bool story = false, ActionContents._SelectUser? select = null)
        => Act(States(GameData.gs_Morning), label: label, needs: af_Done, forbids: ~af_Done, sets: Bit(2),
            clears: af_First, priority: priority, forceForward: true,
            select: select ?? DayOne,
            doIt: story ? StoryDay : GoOn,
            finAtHere: finAtHere);

    private static readonly ActionContents._SelectUser DayOne = static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
    {
        if (Data.gd.baseData.day == 1) ad.power = 1f;
    };

    private static readonly ActionContents._DoIt GoOn = static (ref GameData.scenarioData _, ref GameData.actionData _) =>
        Data.gd.forwardNext = true;

    private static readonly ActionContents._DoIt StoryDay = static (ref GameData.scenarioData _, ref GameData.actionData _) =>
    {
        Data.gd.baseData.day = 0;
        Data.gd.forwardNext = true;
    };

    /// <summary>
    /// The morning takeover in place of the morning's own first action (priority 10000 by default): it needs
    /// <c>af_First</c> alone and leaves <c>af_Done</c>, runs without the player's go-ahead when <paramref name="select"/>
    /// makes it a candidate, and does the morning frame's own work: the autosave (right after a load only the load
    /// mark is cleared), then, after the phase, the morning's public log (<see cref="WriteMorningLog"/>, texts
    /// <paramref name="nissi"/>), and the morning scene state with the record as owner, where
    /// <paramref name="opening"/> (when given) queues the scene's opening with the kit bound to the record.
    /// </summary>
    protected ActionContents OwnMorning(int label, ActionContents._SelectUser select, Action<SceneKit>? opening = null,
        int priority = 10000, params string[] nissi)
        => Act(States(GameData.gs_Morning), label: label, needs: af_First, forbids: ~af_First, sets: af_Done,
            clears: af_First, priority: priority, forceForward: true, select: select,
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData _) =>
            {
                MorningSave(Data.gd);
                Data.gd.forwardNext = true;
            },
            doAfter: (ref GameData.scenarioData _, ref GameData.actionData ad) => WriteMorningLog(Data.gd, id, ad.id),
            finAtHere: (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                Data.gd.SetState(GameData.gs_MorningScene, ref sd);
                opening?.Invoke(Scene(sd));
            },
            nissi: nissi);

    /// <summary>The morning's autosave, skipped once right after a load (which only clears the load mark).</summary>
    public static void MorningSave(GameData gd)
    {
        var sp = Data.sp;
        if (gd.loadFlg)
        {
            gd.loadFlg = false;
            return;
        }
        sp?.CheckNoRelease();
        sp?.AutoSave(LoopSteps.AutoSaveLayer);
    }

    /// <summary>
    /// The morning's public log under a scenario's action: the new day, then from day 2 one entry per seat attacked in
    /// the night just past (found the morning after, its target code the seat with 16, or with 32 in a loop that has
    /// the bug role).
    /// </summary>
    public static void WriteMorningLog(GameData gd, int scenarioId, int actionId)
    {
        var img = gd.baseData;
        int day = img.day;
        gd.RegNissiData(scenarioId, actionId, 0, 255, day, 15);
        if (day < 2 || gd.GetDeadNum(day - 1) < 1) return;
        int mark = img.yakuNum[(int)Setting.Yakuwari.y_Fox] != 0 ? 32 : 16;
        int n = Math.Min(Math.Min((int)img.totalNum, gd.chara.Count), img.deadList.Length);
        for (int i = 0; i < n; i++)
            if (img.deadList[i] + 2 == day) gd.RegNissiData(scenarioId, actionId, 3, 2, 255, i | mark);
    }

    /// <summary>
    /// The morning takeover of a story (priority 10000 by default, ahead of everything else then): <see cref="TakeMorning"/>
    /// with the day counter turned to 0 (unless not <paramref name="story"/>), whose end step gives the record the
    /// morning scene state as owner and lets <paramref name="opening"/> queue the scene's opening with the kit bound to
    /// the record (the story form <see cref="SceneKit.StoryMorning"/>, or the opening form's loop card).
    /// </summary>
    /// <paramref name="also"/>, when given, runs with the takeover's own effect (before the state changes).
    protected ActionContents StoryTakeover(int label, Action<SceneKit> opening, int priority = 10000, bool story = true,
        ActionContents._SelectUser? select = null, Action? also = null)
    {
        ArgumentNullException.ThrowIfNull(opening);
        var a = TakeMorning(label, (ref GameData.scenarioData sd, ref GameData.actionData _) =>
        {
            Data.gd.SetState(GameData.gs_MorningScene, ref sd);
            opening(Scene(sd));
        }, priority, story, select);
        if (also != null)
        {
            var first = a.DoIt;
            a.DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                first(ref sd, ref ad);
                also();
            };
        }
        return a;
    }
}
