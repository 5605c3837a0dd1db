using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Rules.DayTalk;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Rules;

/// <summary>
/// The morning reports, from day two: someone announces who was removed in the night, then the claimed engineers
/// and doctors give last night's results one phase at a time (the engineers of one phase together, the doctors of
/// another), someone asks for the reports or complains about those still missing, and an empty phase closes the
/// state into the day's discussion.
/// </summary>
public partial class RavudHoukokuScenario : ScenarioContents
{
    /// <summary>Open-scenario flag: the night's removals have been announced.</summary>
    public const ushort sof_Announced = 0x0800;

    /// <summary>Open-scenario flag: a request to report ended its phase unanswered (the next one complains).</summary>
    public const ushort sof_RequestUnanswered = 0x1000;

    /// <summary>Action flag: an engineer has reported in this phase.</summary>
    public const ulong af_EngineerReported = 0x4;

    /// <summary>Action flag: a doctor has reported in this phase.</summary>
    public const ulong af_DoctorReported = 0x8;

    private const ulong Report = 1UL << GameData.gs_Report;

    /// <summary>The sheet of the base scenario table that holds this scenario's texts.</summary>
    public const int Sheet = 3;

    private readonly CandidateWalk _walk = new();

    public override void SetParam(int _id)
    {
        Header(_id, priority: 0, absolute: true, reduceHarapeko: 0f, eatMain: 0f, eatTgt: 0f,
            canOpenByState: 0x10, canOpenByAllFlg: 0, canOpenBySceFlg: 0, canOpenByIndFlg: 0,
            shouldCloseByState: 0x100100, shouldCloseBySceOnFlg: 0x8,
            shouldCloseByAllFlg: 0, shouldCloseBySceFlg: 0, shouldCloseByIndFlg: 0, openSceOnFlg: 3,
            selMainFlg: 0, selTgtFlg: 0, peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioBaseText, Sheet);

        Named(Act(Report, needs: 0x1, forbids: 0xFFFFFFFFFFFFFFFE, sets: 0x2, clears: 0x0, needSelect: 0,
            select: SelectRequest, doIt: DoRequest, doAfter: AfterRequest, finAtHere: FinRequest), 0);
        Named(Act(Report, needs: 0x1, forbids: 0xFFFFFFFFFFFFFFFC, sets: 0x4, clears: 0x1, needSelect: 0, showName: true,
            select: SelectFirstEngineer, doIt: DoFirstEngineer, doAfter: AfterEngineer, finAtHere: FullView), 1, 2, 3);
        Named(Act(Report, needs: 0x4, forbids: 0xF0FFFFFFFFFFFFF8, sets: 0x0, clears: 0x0, needSelect: 0,
            select: SelectFurtherEngineer, doIt: DoFurtherEngineer, doAfter: AfterEngineer, finAtHere: FullView), 4, 5, 6);
        Named(Act(Report, needs: 0x1, forbids: 0xFFFFFFFFFFFFFFFC, sets: 0x8, clears: 0x1, needSelect: 0, showName: true,
            select: SelectFirstDoctor, doIt: DoFirstDoctor, doAfter: AfterDoctor, finAtHere: FullView), 7, 8, 9);
        Named(Act(Report, needs: 0x8, forbids: 0xF0FFFFFFFFFFFFF4, sets: 0x0, clears: 0x0, needSelect: 0,
            select: SelectFurtherDoctor, doIt: DoFurtherDoctor, doAfter: AfterDoctor, finAtHere: FullView), 10, 11, 12);
        Named(Act(Report, needs: 0x1, forbids: 0xFFFFFFFFFFFFFFFC, sets: 0x0, clears: 0x3, needSelect: 0,
            select: SelectNoResult, doIt: DoNoResult, finAtHere: FullView), 13);
        Named(Act(Report, needs: 0x1, forbids: 0xFFFFFFFFFFFFFFFE, sets: 0x2, clears: 0x0, needSelect: -1,
            forceForward: true, select: SelectAnnouncer, doIt: DoAnnounce, doAfter: AfterAnnounce, finAtHere: FullView), 14);
        Named(Act(Report, needs: 0x8000000000000001, forbids: 0x3FFFFFFFFFFFFFFE, sets: 0x0, clears: 0x1,
            needSelect: -1, forceForward: true, select: SelectClosing, doIt: DoClosing, doAfter: AfterClosing), 17);
    }

    /// <summary>Gives an action its name row and log rows of this scenario's sheet.</summary>
    private void Named(ActionContents a, int nameRow, params int[] logRows)
    {
        a.name = Label(nameRow);
        foreach (int r in logRows) a.nissi.Add(Label(r));
    }

    private static GameData G => Data.gd;

    private static void FullView(ref GameData.scenarioData sd, ref GameData.actionData ad) => Data.sp?.SetNormalClipAnim(-1);

    /// <summary>The reporter's weight: restraint against sociability and earnestness (the request uses 1 − r).</summary>
    private static float SpeakWeight(GameData gd, int seat, float lead)
    {
        float r = Ravud.GetYokushi(seat, 0f);
        float a = lead - r;
        if (a <= 0f) return 0f;
        return a * 50f * (0.5f * gd.GetAttr(seat, Setting.E_att.at_Social, false)
                          + 0.5f * (1f - gd.GetAttr(seat, Setting.E_att.at_Playful, false)));
    }

    private static int Seats(GameData gd) => Math.Min(Math.Min(gd.baseData.totalNum, gd.chara.Count), 16);

    /// <summary>Marks the speaker as having acted in this phase.</summary>
    private static void Acted(GameData gd, int seat) => gd.peopleFlg[6] |= SeatBit(seat);

    /// <summary>Takes the speaker out of the morning's reports due.</summary>
    private static void Reported(GameData gd, int seat) => gd.peopleFlg[5] = (ushort)(gd.peopleFlg[5] & ~SeatBit(seat));

    /// <summary>The player's command survives only for the player's own character in automatic seating.</summary>
    private static bool PlayerMay(GameData gd) => IsPlayer(gd, 0) && gd.baseData.autoMode != 0;
}
