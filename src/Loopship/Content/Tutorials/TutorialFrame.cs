using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The frame of the scripted tutorial loops from the fifth on: each opens at the set-up of the loop it owns, before
/// every other scenario, keeps the ordinary set-up shut with its loop mark, casts the loop itself (action 0) and goes
/// straight on to the first morning, opens that morning after the morning's own first action (action 1), and stays
/// open until the result. The tutorials add their own scenes as further actions; the rest of the loop is the ordinary
/// game. A tutorial names its people by character id: every id it names is one of its own cast.
/// </summary>
public abstract partial class TutorialFrame : ScenarioContents
{
    /// <summary>What the frame knows of each tutorial it serves: its scenario id, text sheet, the loop it owns (-1: the
    /// first loop after the bug was introduced), the loop marks its opening adds and the story marks its closing adds.</summary>
    public sealed record Owner(string Class, int Id, int Sheet, int Loop, ulong OpenMarks, ulong CloseMarks);

    /// <summary>The tutorials of the frame, in scenario id order.</summary>
    public static readonly Owner[] Owners =
    {
        new("TutorialLoop5Scenario", 20, 5, 5, sf_TutorialLoop, 0),
        new("TutorialLoop6Scenario", 21, 6, 6, sf_TutorialLoop, 0),
        new("TutorialLoop7Scenario", 22, 7, 7, sf_TutorialLoop, 0),
        new("TutorialLoop8Scenario", 23, 8, 8, sf_TutorialLoop, 0),
        new("TutorialLoop9Scenario", 24, 9, 9, sf_TutorialLoop, 0),
        new("TutorialLoop10Scenario", 25, 10, 10, sf_TutorialLoop, 0),
        new("TutorialLoop11Scenario", 26, 11, 11, sf_TutorialLoop, 0),
        new("TutorialLoop14Scenario", 27, 12, 12, sf_TutorialLoop, 0),
        new("TutorialLoop17Scenario", 28, 13, 13, sf_TutorialLoop, saf_EventsOpen),
        new("TutorialAfterBugScenario", 30, 0, AfterBug, sf_TutorialLoop | sf_LoopOwned, saf_AfterBugDone),
    };

    /// <summary>The loop of the tutorial that follows the bug's introduction (it owns no numbered loop).</summary>
    public const int AfterBug = -1;

    /// <summary>The bug's introduction mark and the mark of the loop after it, as the after-bug tutorial tests them.</summary>
    private const ulong BugKnown = 1UL << 8, AfterBugMarks = BugKnown | saf_AfterBugDone;

    /// <summary>The states from the result on, in which a tutorial closes.</summary>
    public const ulong FromResult = 0xFFFFFFF800000000UL;

    /// <summary>
    /// A tutorial's cast: the character ids in seat order (the player, then Miro), the number of Kelmir, the other
    /// role counts, and the roles some of the cast are dealt whatever the draw.
    /// </summary>
    public sealed record Cast(int[] People, int Kelmir, (Y Role, int Count)[] Roles, (int CharaId, Y Role)[] Forced);

    /// <summary>The tutorial's entry in <see cref="Owners"/>, bound by <see cref="FrameHeader"/>.</summary>
    protected Owner Frame { get; private set; } = Owners[0];

    /// <summary>The person whose trust, like the player's, nobody's falls below <see cref="Floor"/> on day 1; -1: none.</summary>
    protected int CompanionId { get; set; } = -1;

    protected float Floor { get; set; } = 0.5f;

    /// <summary>The floor under everyone's trust in the companion; below 0, <see cref="Floor"/>.</summary>
    protected float CompanionFloor { get; set; } = -1f;

    /// <summary>The header every tutorial of the frame shares and the binding of its sheet; call first in SetParam.</summary>
    protected void FrameHeader(int sid)
    {
        Frame = Array.Find(Owners, o => o.Id == sid) ?? throw new ArgumentException("no tutorial of the frame has id " + sid);
        bool afterBug = Frame.Loop == AfterBug;
        Header(sid, priority: afterBug ? -9000 : -10000, absolute: true, reduceHarapeko: 0f, canOpenByState: States(gs_MakeLoop),
            canNotOpenBySceFlg: afterBug ? sf_TutorialLoop | sf_LoopOwned | sf_EventRunning : 0,
            shouldCloseByState: FromResult, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTutorialText, sheet: Frame.Sheet, pos: 1, always: Line.V);
    }

    /// <summary>Opens at the set-up of its own loop (the after-bug tutorial: once the bug is known and before it ran).</summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        var img = gd.baseData;
        return Frame.Loop == AfterBug ? (img.sce_all_flg & AfterBugMarks) == BugKnown : img.loop == Frame.Loop;
    }

    /// <summary>The base opening, then the tutorial's loop marks, which keep the ordinary set-up shut.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= Frame.OpenMarks;
        return true;
    }

    /// <summary>The tutorial's story mark, then the base closing (which gives nothing back: it took nothing).</summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        gd.baseData.sce_all_flg |= Frame.CloseMarks;
        base.Close(gd, ref sd);
    }

    /// <summary>
    /// The trust floors of day 1: the player and the companion join the row the computer voters avoid, and nobody's
    /// trust toward either falls below the floor. Nothing from day 2 on, nor without a companion in the loop.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if (CompanionId < 0 || (sd.flg & sof_Open) == 0 || gd.baseData.day != 1) return;
        int n = Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 16);
        int companion = SeatOf(gd, CompanionId);
        if (companion < 0 || companion >= n) companion = -1;
        gd.peopleFlg[11] |= 1;
        if (companion > 0) gd.peopleFlg[11] |= (ushort)(1 << companion);
        for (int r = 0; r < n; r++)
        {
            if (r != 0) gd.b_trust_min[0][r] = Floor;
            if (companion > 0 && r != companion) gd.b_trust_min[companion][r] = CompanionFloor >= 0f ? CompanionFloor : Floor;
        }
    }

    /// <summary>The seat of a character id in this loop, or -1 (an id out of range among them).</summary>
    public static int SeatOf(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    /// <summary>
    /// A cast member warms to the player: its friendship toward the player is raised by what it lacks of
    /// <paramref name="to"/> (as <c>GameData.ChangeFriend</c> scales a rise), or by <paramref name="orBy"/> when it already
    /// reads above. Nothing for a seat not in the loop or the player's own.
    /// </summary>
    public static void RaiseFriendship(GameData gd, int seat, float to, float orBy)
    {
        if (!gd.IsSeat(seat) || seat == 0) return;
        float d = to - gd.GetFriend(seat, 0);
        gd.ChangeFriend(seat, 0, d < 0f ? orBy : d, false);
    }

    /// <summary>The same for a cast member's inside trust in the player.</summary>
    public static void RaiseTrust(GameData gd, int seat, float to, float orBy)
    {
        if (!gd.IsSeat(seat) || seat == 0) return;
        float e = to - gd.GetInsideTrust(seat, 0, false);
        gd.ChangeInsideTrust(seat, 0, e < 0f ? orBy : e);
    }

    // ---- action 0: the cast ------------------------------------------------------------------------------------------

    /// <summary>
    /// Action 0: the tutorial casts its loop once, in the set-up state (the record keeps <see cref="sof_Setup"/>),
    /// runs <paramref name="afterDeal"/> once the seats exist, and goes straight on to the first morning.
    /// </summary>
    protected ActionContents Casting(Cast cast, ActionContents._DoIt? afterDeal = null)
        => Casting(() => cast, afterDeal);

    /// <summary>Action 0 with a cast decided as it plays (a role forced by a draw made then).</summary>
    protected ActionContents Casting(Func<Cast> cast, ActionContents._DoIt? afterDeal = null)
        => Act(States(gs_MakeLoop), label: 0, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_Setup) != 0) return;
                ad.type = 0;
                ad.power = 1f;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                sd.flg |= sof_Setup;
                Deal(gd, cast());
                afterDeal?.Invoke(ref sd, ref ad);
                gd.setAllBias = true;
                gd.makeRate = true;
                gd.clearKouho = true;
                gd.forwardNext = true;
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.SetState(gs_Morning, ref sd);
                Data.gd.forwardNext = true;
            });

    /// <summary>The counts and lists of a cast, then the deal.</summary>
    public static void Deal(GameData gd, Cast cast)
    {
        var img = gd.baseData;
        img.totalNum = (byte)cast.People.Length;
        for (int r = 1; r <= 8 && r < img.yakuNum.Length; r++) img.yakuNum[r] = 0;
        img.yakuNum[(int)Y.y_Ravud] = (byte)cast.Kelmir;
        foreach (var (role, count) in cast.Roles) img.yakuNum[(int)role] = (byte)count;
        gd.charaUseList.Clear();
        gd.charaUseList.AddRange(cast.People);
        foreach (var (id, role) in cast.Forced) TutorialCast.Force(gd, id, role);
        gd.MakeLoop();
    }

    // ---- action 1: the first morning ----------------------------------------------------------------------------------

    /// <summary>
    /// Action 1: right after the first morning's own first action, the tutorial takes the morning over with
    /// <paramref name="opening"/> (on day 1 only).
    /// </summary>
    protected ActionContents MorningHook(ActionContents._FinAtHere opening) => TakeMorning(1, opening);

    /// <summary>
    /// The standard opening of a tutorial loop: the record takes the morning scene state, and the kit's morning
    /// takeover plays at <paramref name="place"/>, with the portrait of <paramref name="charaId"/> (-1: none); the step
    /// that opens the background, the portraits and the window ends its frame with <paramref name="screensEndFrame"/>
    /// (the loops whose script says so), else the portrait comes up in that frame.
    /// </summary>
    protected void StandardOpening(ref scenarioData sd, byte place, bool screensEndFrame, int charaId = -1, int face = 0,
        Vector4? camera = null)
    {
        var gd = Data.gd;
        gd.SetState(gs_MorningScene, ref sd);
        int seat = charaId >= 0 ? SeatOf(gd, charaId) : Nobody;
        Scene(sd).MorningTakeover(place, endFrame: screensEndFrame, SceneKit.TakeoverHold.AfterLoad, seat: seat, face: face, camera: camera);
    }

    // ---- the scenes' common gates -------------------------------------------------------------------------------------

    /// <summary>The first step of a scene: the record owns the scene state, and it is the first phase of day 1.</summary>
    protected static bool OwnsFirstPhase(in scenarioData sd)
        => (sd.flg & sof_StateOwner) != 0 && Data.gd.baseData.day <= 1 && Data.gd.baseData.phase == 0;

    /// <summary>Actions done so far in the current phase.</summary>
    protected static int Done => Data.gd.actionsDid.Count;
}
