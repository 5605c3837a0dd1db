using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

// The story's steps of the scene kit: lines written as data rows that name people by character id, and the end of a
// story loop. See SceneKit.cs for the guide.
public sealed partial class SceneKit
{
    /// <summary>
    /// One line of a scene's line table: row and face, the speaker and the person spoken to by character id (0 the
    /// player, <see cref="Nobody"/> nobody, other negative values as <see cref="Say"/> takes them), the portrait
    /// position, the line flags, and whether "{0}" is the player's name (unmarked rows keep "{0}" as it stands).
    /// </summary>
    public readonly record struct Beat(int Row, int Face, int From, int To, int Pos, Line Marks = Line.None, bool Named = false);

    /// <summary>The seat of a character id in this loop: the player 0, -1 for someone not aboard; negative ids stay.</summary>
    public static int SeatOfId(int charaId)
    {
        if (charaId < 0) return charaId;
        var seats = Data.gd?.personFromId;
        return seats is not null && charaId < seats.Length ? seats[charaId] : Nobody;
    }

    private static readonly int[] PlayerName = { Me };

    /// <summary>One line of a line table, its people resolved to seats now (someone not aboard speaks unnamed).</summary>
    public SceneKit Speak(in Beat b)
        => At(b.Pos).Say(b.Row, b.Face, SeatOfId(b.From), SeatOfId(b.To), b.Marks, b.Named ? PlayerName : Array.Empty<int>());

    /// <summary>
    /// The white-out of a story scene: opaque white at <see cref="FlashCover"/> fading in and white at
    /// <see cref="FlashFade"/> fading away from full, both over <paramref name="seconds"/> with fade 7, in one step;
    /// then the waits for both (the fading layer removed, the white kept for <see cref="ClosingDialog"/>).
    /// </summary>
    public SceneKit WhiteOut(bool endFrame, float seconds = 0.2f)
        => Do(() =>
            {
                var sp = Sp;
                sp.SetColorScreen(0xFFFFFFFFu, FlashCover);
                if (sp.m_sb.TryGetValue(FlashCover, out var white)) white.SetFadeIn(seconds, 7);
                sp.SetColorScreen(0xFFFFFFFFu, FlashFade);
                FadeNow(FlashFade, seconds, 0f, 7, 1f);
            }, endFrame)
            .WaitFade(true, true, FlashFade).WaitFade(false, true, FlashCover);

    /// <summary>
    /// The one-line dialog that closes a story scene (no choice): the wait until the player has confirmed it (the
    /// answer read and cleared), the white-out's white taken away, half a second.
    /// </summary>
    public SceneKit ClosingDialog(int row) => Dialog(row, 1, yesNo: false).WaitAnswer().Remove(FlashCover).Wait(0.5f);

    /// <summary>The lines of a line table in order.</summary>
    public SceneKit Lines(Beat[] beats)
    {
        foreach (var b in beats) Speak(b);
        return this;
    }

    // ---- the full-cast loops' pictures: one picture whole on layer 0, changed through copies at 30 and 31 ----------------

    private static readonly uint[] PictureCopy = { 30 }, FirstSprite = { 0 };

    /// <summary>
    /// A step (ending its frame with <paramref name="endFrame"/>) that puts picture <paramref name="texture"/> whole on the plain screen at layer 0, with
    /// an opaque cover of <paramref name="colour"/> at <paramref name="cover"/> when above 0 (to be faded away).
    /// </summary>
    public SceneKit FullPicture(string texture, bool endFrame, uint cover = 0, uint colour = 0x000000FFu)
        => EventPicture(0, new[] { new Overlay(texture, 0) }, FirstSprite, endFrame, cover, colour);

    /// <summary>A fade of a copy of <paramref name="from"/> into <paramref name="to"/>, waited for, the copied layers removed; skippable.</summary>
    public SceneKit FadeAway(uint[] from, uint to, float seconds, int type = 0)
        => CrossFade(from, to, seconds, type, wait: true, removeFrom: true, skip: true);

    /// <summary>The picture on layer 0 fades out (to what lies below: black when nothing does).</summary>
    public SceneKit PictureOut(float seconds = 0.2f) => FadeAway(BackLayer, 31, seconds);

    /// <summary>Picture <paramref name="texture"/> fades in from black (the black cover at 30 faded away).</summary>
    public SceneKit PictureIn(string texture, float seconds, bool endFrame) => FullPicture(texture, endFrame, 30).FadeAway(PictureCopy, 31, seconds);

    /// <summary>The picture on layer 0 cross-fades into <paramref name="texture"/>; <paramref name="previous"/> is released.</summary>
    public SceneKit PictureCross(string previous, string texture, float seconds, bool endFrame)
        => Copy(BackLayer, 30, true).Unload(previous).FullPicture(texture, endFrame).FadeAway(PictureCopy, 31, seconds);

    /// <summary>
    /// A noise cut: static, the picture on layer 0 gone (<paramref name="previous"/> released) and
    /// <paramref name="texture"/> in at once under a flash of <paramref name="colour"/> that dissolves.
    /// </summary>
    public SceneKit NoiseCut(string previous, string texture, bool endFrame, uint colour = 0x000000FFu)
        => Se("se_noiseA", 0.6f).Remove(0).Unload(previous).NoiseIn(texture, endFrame, colour);

    /// <summary>Picture <paramref name="texture"/> in at once under a flash of <paramref name="colour"/> that dissolves.</summary>
    public SceneKit NoiseIn(string texture, bool endFrame, uint colour = 0x000000FFu)
        => FullPicture(texture, endFrame, TakeoverCover, colour).FadeAway(TakeoverCoverLayers, TakeoverFade, 0.1f, 7);

    /// <summary>
    /// A full-cast loop's morning breaking up into its scene: under static the loop screen opens over black and starts
    /// to dissolve, the black goes, two seconds of it, a second burst of static and the loop screen is gone; then a
    /// second's wait. The loop screen's pictures are taken for the time it stands.
    /// </summary>
    public SceneKit LoopBreaksUp(bool endFrame)
    {
        Load("ive006_0").WaitLoad().Load("loop").WaitLoad().Se("se_noiseA", 1f)
            .Do(static () =>
            {
                var sp = Sp;
                sp.SetColorScreen(0x000000FFu, TakeoverCover);
                sp.SetScreen(Setting.Screen.s_Loop, 0, true);
                FadeNow(0, 2.5f, 0f, 101, 1f, -1, true);
            }, endFrame);
        FadeAway(TakeoverCoverLayers, TakeoverFade, 0.1f, 7).Wait(2f).Se("se_noiseB", 1f);
        return FadeAway(BackLayer, TakeoverFade, 0.2f, 7).Unload("ive006_0").Unload("loop").Wait(1f);
    }
}

public partial class ScenarioContents
{
    /// <summary>
    /// The header of a story that takes a loop over on its first morning (the loops without a Kelmir): opened in the
    /// morning without the rarity roll, ahead of the events, once character events are open, never in a loop another
    /// scenario owns nor once completed, closed from the result on or once finished, Miro awake its main person.
    /// </summary>
    protected void MorningStoryHeader(int sid, int priority = -15000)
        => Header(sid, priority: priority, absolute: true, reduceHarapeko: 0f,
            canOpenByState: States(GameData.gs_Morning), canOpenByAllFlg: GameData.saf_EventsOpen, canOpenBySceFlg: 0,
            canOpenByIndFlg: 0, canNotOpenByAllFlg: 0, canNotOpenBySceFlg: GameData.sf_LoopOwned, canNotOpenByIndFlg: 0x2,
            shouldCloseByAllFlg: 0, shouldCloseBySceFlg: 0, shouldCloseByIndFlg: 0,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            canSelMainWithSenyu: false, canSelTgtWithSenyu: false, selMainFlg: Chara(StoryMiro), selTgtFlg: 0,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 }, eatMain: 0f, eatTgt: 0f);

    /// <summary>
    /// The header of a story that takes a loop over at its set-up and plays in a cast of all fifteen: opened at the
    /// set-up without the rarity roll, once character events are open, never in a loop another scenario owns nor once
    /// completed, closed from the result on or once finished; no main or target person is drawn (the cast names Miro).
    /// </summary>
    protected void FullCastHeader(int sid, int priority)
        => Header(sid, priority: priority, absolute: true, reduceHarapeko: 0f,
            canOpenByState: States(GameData.gs_MakeLoop), canOpenByAllFlg: GameData.saf_EventsOpen, canOpenBySceFlg: 0,
            canOpenByIndFlg: 0, canNotOpenByAllFlg: 0, canNotOpenBySceFlg: GameData.sf_LoopOwned, canNotOpenByIndFlg: 0x2,
            shouldCloseByAllFlg: 0, shouldCloseBySceFlg: 0, shouldCloseByIndFlg: 0,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            canSelMainWithSenyu: false, canSelTgtWithSenyu: false, selMainFlg: 0, selTgtFlg: 0,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 }, eatMain: 0f, eatTgt: 0f);

    /// <summary>The open record's mark that keeps <see cref="FullCastSetUp"/> from casting.</summary>
    public const ushort sof_NoFullCast = 0x800;

    /// <summary>
    /// The loop set-up taken over (priority 100, ahead of the set-up screen): all fifteen aboard with three Kelmir, the
    /// player and Miro fixed and no role forced (the other role counts as the save image holds them, the crew the
    /// rest); Miro becomes the record's main person and the game goes to the first morning.
    /// </summary>
    protected ActionContents FullCastSetUp(int label)
        => Act(States(GameData.gs_MakeLoop), label: label, needs: af_First, forbids: ~af_First, sets: af_Done,
            clears: af_First, priority: 100, forceForward: true,
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if ((sd.flg & sof_NoFullCast) != 0) return;
                ad.type = 0;
                ad.power = 1f;
            },
            doIt: static (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                var gd = Data.gd;
                var img = gd.baseData;
                img.totalNum = Data.CharaNum;
                img.yakuNum[(int)Loopship.Core.Setting.Yakuwari.y_Ravud] = 3;
                gd.charaUseList = new List<int> { 0, StoryMiro };
                gd.MakeLoop();
                sd.mainP = gd.personFromId[StoryMiro];
                gd.setAllBias = true;
                gd.makeRate = true;
                gd.clearKouho = true;
                gd.forwardNext = true;
            },
            finAtHere: static (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                Data.gd.SetState(GameData.gs_Morning, ref sd);
                Data.gd.forwardNext = true;
            });

    /// <summary>
    /// A full-cast loop's first morning taken over by its story (day 0, the scene state the record's): the loop's view
    /// marked distorted (the loop and information screens read it) and the loop screen breaking up into the scene.
    /// </summary>
    protected ActionContents FullCastTakeover(int label)
        => StoryTakeover(label, opening: static s => s.LoopBreaksUp(endFrame: true),
            also: static () => Data.gd.baseData.sce_flg |= GameData.sf_LoopDistorted);

    /// <summary>Miro's character id, the main person of the morning stories.</summary>
    private const int StoryMiro = 11;

    /// <summary>A story scene's gate: the record owns the morning scene state, the day counter reads 0, the first phase.</summary>
    protected static bool OwnsStoryPhase(in GameData.scenarioData sd)
        => (sd.flg & sof_StateOwner) != 0 && Data.gd.baseData.day == 0 && Data.gd.baseData.phase == 0;

    /// <summary>The choice of a story scene: under <see cref="OwnsStoryPhase"/>, power 1 with the record's main person acting.</summary>
    protected static void StoryScene(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!OwnsStoryPhase(sd)) return;
        ad.power = 1f;
        ad.mainP = sd.mainP;
    }

    /// <summary>The autosave layer of a story loop's end.</summary>
    public const uint StoryEndSave = 55000;

    /// <summary>
    /// The end of a story loop, as an action's end step: the engine is asked to stop, the day counter is 1 again and
    /// the game enters the loop set-up; then the autosave (the file holds the set-up state of day 1), the restart step
    /// (the loop cleared, the engine started over on the new set-up) and a one-second wait that cannot be skipped.
    /// No result runs and the loop count stays.
    /// </summary>
    public static void EndStoryLoop()
    {
        var gd = Data.gd;
        var sp = Data.sp ?? throw new InvalidOperationException("the story loop end needs the script runner");
        sp.CheckNoRelease();
        gd.stopScenario = true;
        gd.baseData.day = 1;
        gd.SetState(GameData.gs_MakeLoop);
        sp.AutoSave(StoryEndSave);
        LoopSteps.QueueRestart(gd);
        sp.WaitSec(1f, false);
    }
}
