using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// A loop-end scene: at most one plays in a decided loop (states 32 and 33), before the result. Its first action
/// takes the loop end over into the scene state 26, its second plays the scene and hands on to the result (35).
/// A character scene speaks through one sheet of the ending texts and plays once a save; a generic scene speaks
/// through one sheet of the loop-end texts and plays in every loop that meets its condition.
/// Subclasses call <see cref="Family"/> in <c>SetParam</c> and give their opening test in <see cref="Opens"/>.
/// </summary>
public abstract partial class LoopEndScenario : ScenarioContents
{
    /// <summary>The night-end mark of the open record: the loop ended at night (state 33).</summary>
    public const ushort NightEnd = sof_NightEnd;

    /// <summary>The action priority of character scenes and of the generic scenes.</summary>
    public const int CharacterAction = 9000, GenericAction = 500;

    /// <summary>The acceptance divisor once the scene has begun in an earlier loop without completing.</summary>
    public float RateWhenBegun { get; private set; } = 1f;

    /// <summary>True for the five generic scenes.</summary>
    public bool Generic { get; private set; }

    /// <summary>True for the scenes that mark the record at a night end.</summary>
    public bool MarksNight { get; private set; }

    /// <summary>The sheet of the scene's texts.</summary>
    public int TextSheet { get; private set; }

    /// <summary>
    /// True for a character scene that plays a script of its own, which every character scene that can open does. One
    /// that says false (LuNet's second, which never opens) would play the base's empty scene, which hands on at once,
    /// and would not be marked completed; the generic scenes play every loop and are never marked completed either way.
    /// </summary>
    protected virtual bool HasScript => false;

    /// <summary>True when the play action completes the scene (a scene whose later actions complete it says false).</summary>
    protected virtual bool CompletesInPlay => HasScript;

    /// <summary>
    /// The shared header and the standard pair. Character scenes: <paramref name="selMain"/> the bit of the character,
    /// <paramref name="selTgt"/> a second character's or 0; generic scenes: every crew member, absolute.
    /// </summary>
    protected void Family(int sid, int sheet, int priority, bool generic, uint selMain = 0, uint selTgt = 0,
        float eatMain = 0f, float eatTgt = 0f, bool absolute = false, ulong openByAllFlg = saf_EventsOpen,
        float rateWhenBegun = 1f, bool marksNight = false)
    {
        Generic = generic;
        MarksNight = marksNight || generic;
        RateWhenBegun = rateWhenBegun;
        TextSheet = sheet;
        Header(sid, priority: priority, absolute: generic || absolute,
            canOpenByAllFlg: generic ? 0 : openByAllFlg,
            canOpenByState: States(gs_EndAtMorning, gs_EndAtNight),
            canNotOpenBySceFlg: sf_EndSceneRan | sf_EventRunning, canNotOpenByIndFlg: 2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open | sof_Begun,
            canSelMainWithSenyu: generic, selMainFlg: generic ? 0x7FFEu : selMain, selTgtFlg: generic ? 0 : selTgt,
            peopleMainFlg: [0], peopleTgtFlg: [0], eatMain: generic ? 0f : eatMain, eatTgt: generic ? 0f : eatTgt);
        if (generic) UseText(static rs => rs.scenarioRERSText, sheet);
        else UseText(static rs => rs.scenarioEndingText, sheet);
        int ap = generic ? GenericAction : CharacterAction;
        this.EndTakeover(0, ap, MarksNight, TakeoverPower);
        Act(States(gs_EndScene), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            priority: ap, forceForward: true, select: PlaySelect, doIt: PlayScene, doAfter: PlayAfter,
            finAtHere: PlayFinish);
    }

    /// <summary>Action 0's power (100 in one scene).</summary>
    protected virtual float TakeoverPower => 1f;

    // ---- the opening ---------------------------------------------------------------------------------------------------

    public sealed override bool CanOpen(GameData gd) => base.CanOpen(gd) && Opens(gd);

    /// <summary>The scene's own conditions, in the order the scene tests them.</summary>
    protected abstract bool Opens(GameData gd);

    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_EndSceneRan;
        return true;
    }

    public override float GetRate(GameData gd, ref scenarioData sd)
    {
        var ind = gd.baseData.sce_ind_flg;
        return (uint)id < (uint)ind.Length && (ind[id] & 1) != 0 ? RateWhenBegun : 1f;
    }

    public override void Close(GameData gd, ref scenarioData sd)
    {
        if (Generic) ChangeSceOnFlg(gd, ref sd, sof_Finish);
        base.Close(gd, ref sd);
    }

    // ---- the play action -------------------------------------------------------------------------------------------------

    /// <summary>The scene's owner record plays, with its people, in the first phase of state 26.</summary>
    protected virtual void PlaySelect(ref scenarioData sd, ref actionData ad)
    {
        if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
        ad.power = 1f;
        ad.mainP = sd.mainP;
        ad.targetP = sd.targetP;
    }

    /// <summary>The scene script; the empty scene hands back at once.</summary>
    protected virtual void PlayScene(ref scenarioData sd, ref actionData ad) => Scene(sd, ad).HandBack();

    /// <summary>Character scenes complete here; the class adds its effects in <see cref="AfterPlay"/>.</summary>
    private void PlayAfter(ref scenarioData sd, ref actionData ad)
    {
        if (!Generic && CompletesInPlay) ChangeSceOnFlg(Data.gd, ref sd, sof_Finish | sof_Complete);
        AfterPlay(ref sd, ref ad);
    }

    /// <summary>The effects of the play action after it has run (love, gallery, experience).</summary>
    protected virtual void AfterPlay(ref scenarioData sd, ref actionData ad) { }

    /// <summary>Hands on to the result; scenes with further actions override it to do nothing.</summary>
    protected virtual void PlayFinish(ref scenarioData sd, ref actionData ad) => ToResult();

    /// <summary>The last action's finish: the result state, and the engine goes on.</summary>
    protected static void ToResult()
    {
        Data.gd.SetState(gs_Result);
        Data.gd.forwardNext = true;
    }

    // ---- what the opening tests read ----------------------------------------------------------------------------------------

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    protected static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    /// <summary>True when the character sails this loop (awake or not).</summary>
    protected static bool Present(GameData gd, int charaId) => LoopSteps.IsSeat(gd, Seat(gd, charaId));

    /// <summary>The true role of a seat (-1 for no seat).</summary>
    protected static int RoleOf(GameData gd, int seat) => LoopSteps.IsSeat(gd, seat) ? gd.chara[seat].i_yaku : -1;

    /// <summary>The true role of a character (-1 when absent).</summary>
    protected static int RoleOfChara(GameData gd, int charaId) => RoleOf(gd, Seat(gd, charaId));

    /// <summary>A human-side role: the engineer to the plain crew (5 or less).</summary>
    protected static bool IsHuman(int role) => role >= 0 && role <= (int)Y.y_Murabito;

    protected static bool PlayerHuman(GameData gd) => IsHuman(RoleOf(gd, 0));

    protected static bool PlayerIs(GameData gd, Y role) => RoleOf(gd, 0) == (int)role;

    protected static bool CharaIs(GameData gd, int charaId, Y role) => RoleOfChara(gd, charaId) == (int)role;

    protected static bool CharaHuman(GameData gd, int charaId) => IsHuman(RoleOfChara(gd, charaId));

    protected static bool Outcome(int end) => Ravud.CheckEnd() == end;

    /// <summary>The common test of a Kelmir's scene: a human player, the character present and a Kelmir, the Kelmir won.</summary>
    protected static bool KelmirBeatHuman(GameData gd, int charaId)
        => PlayerHuman(gd) && Present(gd, charaId) && CharaIs(gd, charaId, Y.y_Ravud) && Outcome(Ravud.end_KelmirWin);

    /// <summary>The common test of a crew member's scene: a human player, the character present and human, the crew won.</summary>
    protected static bool CrewWonWith(GameData gd, int charaId)
        => PlayerHuman(gd) && Present(gd, charaId) && CharaHuman(gd, charaId) && Outcome(Ravud.end_CrewWin);

    /// <summary>A character's friendship toward the player as stored (0 when absent).</summary>
    protected static float FriendshipToPlayer(GameData gd, int charaId)
    {
        int s = Seat(gd, charaId);
        if (!LoopSteps.IsSeat(gd, s) || gd.chara[s].friendship.Count == 0) return 0f;
        return gd.chara[s].friendship[0];
    }

    /// <summary>
    /// True when the player, as guardian angel, guarded <paramref name="seat"/> on some night: the last entry of one of
    /// the player's day lists before today names that seat.
    /// </summary>
    public static bool GuardedOnce(GameData gd, int seat)
    {
        if (!LoopSteps.IsSeat(gd, seat) || gd.chara.Count == 0) return false;
        var days = gd.chara[0].yaku_rireki;
        int n = Math.Min(gd.baseData.day, days.Count);
        for (int d = 0; d < n; d++)
        {
            var list = days[d];
            if (list is { Count: > 0 } && (list[^1] & 0xF) == seat) return true;
        }
        return false;
    }

    /// <summary>The weight of a Kelmir drawn by friendship toward the player: (f + 1.1)², 0 for anyone else.</summary>
    protected static float KelmirByFriendship(GameData gd, int seat)
        => RoleOf(gd, seat) == (int)Y.y_Ravud ? Liking(gd, seat) : 0f;

    /// <summary>(friendship toward the player + 1.1)², the generic scenes' weight of a speaker.</summary>
    protected static float Liking(GameData gd, int seat)
    {
        float f = gd.GetFriend(seat, 0) + 1.1f;
        return f * f;
    }

    /// <summary>A character's special-note bits (0 when absent).</summary>
    protected static ulong NotesOf(GameData gd, int charaId)
    {
        int s = Seat(gd, charaId);
        return LoopSteps.IsSeat(gd, s) ? gd.chara[s].allFlg : 0UL;
    }
}
