using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Core.Setting.E_abil;
using static Loopship.Core.Setting.E_att;
using static Loopship.Game.State.GameData;

namespace Loopship.Game.Discussion;

/// <summary>
/// The fourteen learned discussion skills as one scenario of 39 actions. It opens every morning and closes at night;
/// during the discussion and the re-vote its actions are drawn beside the discussion scenario's and share the same
/// action-chain word. A skill is either a chain of its own (opened first in a phase, followed by others, closed by a
/// last step) or a reaction that cuts into another chain (the suspicion, the defence, the vote calls).
/// </summary>
/// <remarks>
/// The table below is the whole gating of every action: what it needs in the chain word, what it tolerates beside
/// that (everything else keeps it out), and what it sets and clears. Rows of base-text sheet 16 are the command
/// names and the public-log texts. The skills' own selections and effects live in the partial files beside this one.
/// </remarks>
public partial class RavudSkillScenario : ScenarioContents
{
    /// <summary>Base-text sheet of the skills' command names, log texts and own lines.</summary>
    public const int TextSheet = 16;

    // Per-day marks in the skill scenario's open record (the scenario opens each morning and closes at night).
    public const ushort sof_SmallTalkHeld = 0x40;
    public const ushort sof_VoteCallMade = 0x80;
    public const ushort sof_PlayerVoteCallMade = 0x100;
    public const ushort sof_PleaMade = 0x200;
    public const ushort sof_PlayerPleaMade = 0x400;
    public const ushort sof_OfferMade = 0x800;
    public const ushort sof_PlayerOfferMade = 0x1000;

    /// <summary>Bits 0 to 47 and 0 to 55: a step that sets either closes the phase (no discussion action tolerates them).</summary>
    public const ulong Close47 = 0x0000FFFFFFFFFFFFUL, Close55 = 0x00FFFFFFFFFFFFFFUL;

    /// <summary>The interjection marks 56 to 59 every follow-up tolerates.</summary>
    public const ulong Marks = 0xFUL << 56;

    private static readonly uint[] Scene0And20 = [0, 20];
    private static readonly Vector4 FullView = new(0f, 0f, 960f, 540f);

    public override void SetParam(int sid)
    {
        Header(sid, priority: 0, absolute: true, canOpenByState: States(gs_Morning), shouldCloseByState: States(gs_Night),
            openSceOnFlg: sof_Open | sof_Begun, shouldCloseBySceOnFlg: sof_Finish, reduceHarapeko: 0f);
        UseText(static rs => rs.scenarioBaseText, TextSheet, pos: 1, always: Line.V);

        ulong D = States(gs_Discussion), DR = States(gs_Discussion, gs_Revote);
        ulong b1 = af_Done, b2 = Bit(2), b3 = Bit(3), b12 = Bit(12), b15 = Bit(15), b16 = Bit(16);
        ulong m56to58 = 0x7UL << 56, b58 = Bit(58), b59 = Bit(59), R = af_Retry;

        // the call to declare oneself human
        Row(D, af_First, 0, Bit(6), af_First, 0, true, 0, [1], SayHumanSelect, SayHumanCall, SayHumanCallAfter);
        Row(D, Bit(6), Marks, Close47, 0, -1, false, 2, [5], SummarySelect, Summary, SummaryAfter);
        Row(D, Bit(6), Marks, 0, 0, 0, false, 6, [], AnswerSelect, Answer, AnswerAfter);
        Row(D, Bit(6), Marks, Bit(7), 0, 0, true, 7, [8], RefuseSelect, Refuse, RefuseAfter);
        Row(D, Bit(6) | Bit(7), Marks, Close47, 0, -1, false, 9, [], TurnOnSelect, TurnOn, TurnOnAfter);
        // small talk
        Row(D, af_First, 0, Bit(10), af_First, 0, true, 10, [11, 12, 13], TalkSelect, Talk, TalkAfter);
        Row(D, Bit(10), Marks, 0, 0, 0, false, 14, [], TalkJoinSelect, TalkJoin, null);
        Row(D, Bit(10), Marks, Close55, 0, 0, true, 15, [], TalkObjectSelect, TalkObject, null);
        Row(D, Bit(10), Marks, Close55, 0, -1, false, 16, [], TalkCloseSelect, TalkClose, null, finish: false);
        // line-up
        Row(D, af_First, 0, Bit(11), af_First, 4, true, 20, [21], RollerSelect, Roller, RollerAfter);
        Row(D, Bit(11), Marks, 0, 0, 0, false, 22, [], RollerJoinSelect, RollerJoin, null);
        Row(D, Bit(11), b2 | m56to58 | R, b2 | b3, 0, 0, true, 23, [24], RollerCounterSelect, RollerCounter, RollerCounterAfter);
        Row(D, b2 | b3 | Bit(11), Marks | R, 0, 0, 0, false, 25, [], RollerCounterJoinSelect, RollerCounterJoin, null);
        Row(D, Bit(11), b2 | b3 | Marks | R, Close55, 0, -1, false, 26, [], RollerCloseSelect, RollerClose, null);
        // vote for
        Row(DR, af_First, 0, b15, af_First, 1, true, 27, [28], VoteCallSelect, VoteCall, VoteCallAfter);
        Row(DR, b15, Marks, Close55, 0, -1, true, 29, [], RebukeSelect, Rebuke, RebukeAfter);
        Row(DR, b15, Marks, 0, 0, 0, false, 30, [], VoteJoinSelect, VoteJoin, null);
        Row(DR, b15, Marks | R, b2, 0, 0, true, 31, [], VoteAnswerSelect, VoteAnswer, null);
        Row(DR, b15, b2 | m56to58 | R, b2 | b3, 0, 0, true, 32, [33], VoteCounterSelect, VoteCounter, VoteCounterAfter);
        Row(DR, b2 | b3 | b15, Marks | R, 0, 0, 0, false, 34, [], VoteCounterJoinSelect, VoteCounterJoin, null);
        // do not vote for
        Row(DR, af_First, 0, b16, af_First, 1, true, 35, [36], PleaSelect, Plea, PleaAfter);
        Row(DR, b16, Marks, 0, 0, 0, false, 37, [], PleaJoinSelect, PleaJoin, null);
        Row(DR, b16, b2 | m56to58 | R, b2 | b3, 0, 0, true, 38, [39], PleaCounterSelect, PleaCounter, PleaCounterAfter);
        Row(DR, b2 | b3 | b16, Marks | R, 0, 0, 0, false, 40, [], PleaCounterJoinSelect, PleaCounterJoin, null);
        // cooperation
        Row(D, af_First, 0, Bit(17), af_First, 1, true, 41, [42], OfferSelect, Offer, OfferAfter);
        Row(DR, Bit(17), Marks, af_Done, 0, 0, true, 43, [44], AcceptSelect, Accept, AcceptAfter);
        Row(DR, Bit(17), Marks, b2, 0, 0, true, 45, [46], RefuseOfferSelect, RefuseOffer, RefuseOfferAfter);
        Row(DR, Bit(17), Marks, b2, 0, -1, false, 47, [], SilenceSelect, Silence, SilenceAfter);
        // reactions that cut into another chain
        ulong chains = b1 | b12 | b15 | b16;
        Row(DR, 0, chains | Marks, 0, 0, 0, true, 49, [50], AgreeSelect, Agree, AgreeAfter);
        Row(DR, 0, chains | m56to58, b59, 0, 0, true, 51, [52], NoCounterSelect, NoCounter, NoCounterAfter);
        Row(DR, 0, chains | Marks, 0, 0, 0, true, 53, [54], ExaggerateSelect, Exaggerate, ExaggerateAfter);
        Row(DR, b2 | b3, chains | Marks | R, 0, 0, 0, true, 55, [56], AgreeCounterSelect, AgreeCounter, AgreeCounterAfter);
        Row(DR, b2 | b3, chains | Marks | R, 0, 0, 0, true, 57, [58], ExaggerateCounterSelect, ExaggerateCounter, ExaggerateCounterAfter);
        Row(DR, 0, b1 | b15 | Marks | R, Close55, 0, 0, true, 59, [60], EvadeSelect, Evade, EvadeAfter, finish: false);
        Row(DR, b1, m56to58 | R, b1 | b59, b15 | R, 0, true, 61, [62], HangekiSelect, Hangeki, HangekiAfter);
        Row(DR, 0, b1 | b15 | m56to58 | R, b2 | b58, 0, 0, true, 63, [64], DojoSelect, Dojo, DojoAfter);
        Row(DR, 0, b1 | b15 | Marks | R, b2, 0, 0, true, 65, [66], CarefulSelect, Careful, CarefulAfter);
        Row(DR, 0, b1 | b15 | Marks | R, b2 | R, b59, 5, true, 67, [68], HelpSelect, Help, HelpAfter);
        Row(DR, b2, b1 | b15 | m56to58 | R, Close55, 0, 0, true, 69, [70], ReplySelect, Reply, ReplyAfter);

        // Actions 8 and 33 end their phase their own way.
        actions[8].FinAtHere = static (ref GameData.scenarioData _, ref GameData.actionData _) => { };
        actions[33].FinAtHere = static (ref GameData.scenarioData _, ref GameData.actionData _) =>
        {
            Sp.ChangeBgmWithTrust();
            Sp.SetNormalClipAnim(-1);
        };
    }

    /// <summary>
    /// One row of the table: the action needs <paramref name="needs"/>, tolerates <paramref name="tolerates"/> beside
    /// them (any other set bit keeps it out), sets and clears bits when it runs; its command name is row
    /// <paramref name="nameRow"/> and its log texts are <paramref name="logRows"/> of sheet 16. Every skill step ends
    /// its phase by returning the camera to the whole scene unless <paramref name="finish"/> is false.
    /// </summary>
    private void Row(ulong states, ulong needs, ulong tolerates, ulong sets, ulong clears, int needSelect, bool showName,
        int nameRow, int[] logRows, ActionContents._SelectUser select, ActionContents._DoIt doIt,
        ActionContents._DoAfter? doAfter, bool finish = true)
    {
        var nissi = new string[logRows.Length];
        for (int i = 0; i < logRows.Length; i++) nissi[i] = Label(logRows[i]);
        Act(states, needs: needs, forbids: ~(needs | tolerates), sets: sets, clears: clears, priority: 0,
            select: select, doIt: doIt, doAfter: doAfter, finAtHere: finish ? FullViewAtEnd : null,
            needSelect: needSelect, forceForward: false, name: Label(nameRow), showName: showName, nissi: nissi);
    }

    private static readonly ActionContents._FinAtHere FullViewAtEnd =
        static (ref GameData.scenarioData _, ref GameData.actionData _) => Sp.SetNormalClipAnim(-1);

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;
    public override float GetRate(GameData gd, ref GameData.scenarioData sd) => 1f;

    // ---- the store, seats and person sets -----------------------------------------------------------------------

    private static GameData G => Data.gd;
    private static ScriptParser Sp => Data.sp ?? throw new InvalidOperationException("the skills need the script runner");

    private static float Playful(int p) => G.GetAttr(p, at_Playful, false);
    private static float Social(int p) => G.GetAttr(p, at_Social, false);
    private static float Logic(int p) => G.GetAttr(p, at_Logic, false);
    private static float Neat(int p) => G.GetAttr(p, at_Neat, false);
    private static float Desire(int p) => G.GetAttr(p, at_Desire, false);
    private static float Courage(int p) => G.GetAttr(p, at_Courage, false);
    private static float Ab(int p, Setting.E_abil a) => G.GetAbil(p, a, false);
    private static float IT(int a, int b) => G.GetInsideTrust(a, b, false);
    private static float F(int a, int b) => G.GetFriend(a, b);
    private static void Trust(int a, int b, float v) => G.ChangeInsideTrust(a, b, v);
    private static void Friend(int a, int b, float v) => G.ChangeFriend(a, b, v, false);

    /// <summary>The seats of the loop (never more than the records held).</summary>
    private static int Total => Math.Min((int)G.baseData.totalNum, G.chara.Count);

    private static bool AutoMode => G.baseData.autoMode != 0;

    /// <summary>The first computer seat: the player never draws as a computer person.</summary>
    private static int FirstComputer => Math.Max((int)G.baseData.autoMode, 1);

    private static bool IsSeat(int seat) => (uint)seat < (uint)Total;

    private static bool In(int set, int seat) => (uint)seat < 16u && (set & (1 << seat)) != 0;
    private static ushort With(int set, int seat) => (ushort)((uint)seat < 16u ? set | (1 << seat) : set);
    private static ushort Without(int set, int seat) => (ushort)((uint)seat < 16u ? set & ~(1 << seat) : set);
    private static ushort Only(int set, int seat) => (ushort)((uint)seat < 16u ? set & (1 << seat) : 0);
    private static int Count(int set) => Util.Count16((uint)set);

    private static ushort Awake => G.peopleFlg[0];
    private static ushort Candidates => G.peopleFlg[1];
    private static ushort ActedRow => G.peopleFlg[6];
    private static ushort White => G.peopleFlg[7];
    private static ushort ExposedAc => G.peopleFlg[8];
    private static ushort ExposedHostile => G.peopleFlg[9];

    /// <summary>Awake, not yet acted in this phase and not exposed as hostile.</summary>
    private static ushort FreeSpeakers => (ushort)(Awake & ~ActedRow & ~ExposedHostile);

    private static void Acted(int seat) => G.peopleFlg[6] = With(G.peopleFlg[6], seat);

    private static ushort Buf(int seat, int row)
    {
        if (!IsSeat(seat)) return 0;
        var buf = G.chara[seat].buf;
        return (uint)row < (uint)buf.Count ? buf[row] : (ushort)0;
    }

    private static void SetBuf(int seat, int row, ushort value)
    {
        if (!IsSeat(seat)) return;
        var buf = G.chara[seat].buf;
        if ((uint)row < (uint)buf.Count) buf[row] = value;
    }

    private static void AddToBuf(int seat, int row, int who) => SetBuf(seat, row, With(Buf(seat, row), who));

    private static float Rate(List<float> list, int seat) => (uint)seat < (uint)list.Count ? list[seat] : 0f;

    private static int CharaId(int seat) => IsSeat(seat) ? G.chara[seat].id : -1;

    private static int TrueRole(int seat) => IsSeat(seat) ? G.chara[seat].i_yaku : -1;

    private static int Claimed(int seat) => IsSeat(seat) ? G.chara[seat].p_yaku : 0;

    private static bool HumanSide(int seat) => TrueRole(seat) is >= 0 and <= (int)Setting.Yakuwari.y_Murabito;

    /// <summary>The talker byte of a log entry: the seat with its claimed role in the high four bits.</summary>
    private static int Talker(int seat) => (seat & 0xF) | ((Claimed(seat) & 0xF) << 4);

    private void Log(int action, int kind, int talker, int main, int target)
        => G.RegNissiData(id, action, kind, talker, main, target);

    /// <summary>Seat 0 is the player's own character and the player plays (the player may take commands).</summary>
    private static bool PlayerCanCommand => G.chara.Count > 0 && G.chara[0].id == 0 && AutoMode;

    private static bool Has(int seat, Setting.SkillList skill) => Ravud.HaveSkill(seat, skill);

    private static int Day => G.baseData.day;

    // ---- the chain opener and the draw ----------------------------------------------------------------------

    private static bool TryOpener(out GameData.actionData opener) => Opening.TryGet(out opener);
    private static void StoreOpener(in GameData.actionData opener) => Opening.Store(opener);

    private static bool ChainBit(int bit) => (G.actionFlg & (1UL << bit)) != 0;
    private static bool Retry => (G.actionFlg & af_Retry) != 0;

    /// <summary>The candidates of the current selection (reused, so a pass allocates nothing).</summary>
    private readonly CandidateWalk _walk = new();

    private void BeginList() => _walk.Clear();
    private void List(int main, int tgt, float weight, int type = 0) => _walk.Add(main, tgt, weight, type);

    /// <summary>One draw over the listed candidates into the action record; false with nothing listed.</summary>
    private bool Draw(ref GameData.actionData ad, bool setTarget = true)
    {
        if (_walk.Count == 0) return false;
        _walk.Finish(ref ad, setTarget);
        return true;
    }

    /// <summary>Keeps the player's bit (and makes the action a command of power 0) only when <paramref name="gate"/> holds.</summary>
    private static bool OfferPlayer(ref GameData.actionData ad, Setting.SkillList skill, bool gate = true)
    {
        if ((ad.canPlayUser & 1) != 0 && PlayerCanCommand && Has(0, skill) && gate)
        {
            ad.power = 0f;
            return true;
        }
        ad.canPlayUser &= 0xFFFE;
        return false;
    }

    /// <summary>With no computer person listed: a command of the player when its bit survived, else no candidate.</summary>
    private static void PlayerOrNothing(ref GameData.actionData ad, bool gate = true, int? type = null)
    {
        if ((ad.canPlayUser & 1) != 0 && AutoMode && gate)
        {
            ad.power = 0f;
            if (type.HasValue) ad.type = type.Value;
        }
        else ad.power = -1f;
    }

    // ---- speech ---------------------------------------------------------------------------------------------------

    /// <summary>Entry <paramref name="entry"/> of a seat's speech list ("text|face"), through the one safe lookup.</summary>
    private static string Speech(int seat, Func<Data.CharaData, List<string>?> list, int entry, string field)
        => SpeechLines.Of(seat, list, entry, field);

    private static string Name(int seat) => SceneKit.Name(seat);

    /// <summary>
    /// The standard spoken line at the next portrait position: the speaker's portrait and close-up, the window with
    /// role badges, not waiting. <paramref name="keepPortraits"/> leaves the pictures as they are.
    /// </summary>
    private void Say(int speaker, int target, string line, bool keepPortraits = false, int? pos = null, params string?[] fill)
    {
        var kit = Kit!;
        kit.Pos = pos ?? G.GetNextPos();
        kit.SayText(line, speaker, target, keepPortraits ? Line.C : Line.None, fill);
    }

    /// <summary>A looked-up line split into text (names filled) and face.</summary>
    private (string Text, int Face) Split(string line, params string?[] fill)
    {
        var parts = Kit!.Split(line, fill);
        return (parts.Count > 0 ? parts[0] : "", ScriptParser.FaceOf(parts));
    }

    /// <summary>The message window for the speaker (and addressee) and the text typed into it, not waiting.</summary>
    private void WindowLine(int speaker, int target, string text)
        => Kit!.Window(speaker, target, true, true).TextOf(text);

    /// <summary>
    /// The close-up that a follower's line gets: the scene frozen and faded into layer 30, the follower's portrait at
    /// the next position with the camera on it (for the player, <paramref name="shown"/> at the centre), then the window.
    /// </summary>
    private void JoinPresentation(int joiner, int shown, string text, int face)
    {
        var kit = Kit!;
        kit.CrossFade(Scene0And20, 30, 0.25f, 0, wait: false, removeFrom: false, skip: true).Hide();
        if (joiner != 0)
        {
            int pos = G.GetNextPos();
            kit.Show(joiner, face, pos)
               .Clip([0], new Vector4(180f * pos, 60f, 600f, 337.5f), 0.4f, -2.5f, wait: false)
               .Clip([20], new Vector4(240f * pos - 60f, 60f, 600f, 337.5f), 0.4f, -2.5f, wait: false);
        }
        else
        {
            G.pos = 1;
            kit.Show(shown, face, 1).Camera(-1);
        }
        Sp.WaitClipAnim(Scene0And20, true);
        kit.WaitFade(true, true, 30);
        WindowLine(joiner, shown, text);
    }

    private static void FadeScreenNow(uint layer, float seconds, float alpha, int type, float from, int screenId)
        => SceneKit.FadeNow(layer, seconds, alpha, type, from, screenId);

    private static void ColourNow(uint layer, Vector4 colour)
    {
        if (Data.sp?.m_sb is { } map && map.TryGetValue(layer, out var scr)) scr.SetColorCoeff(colour);
    }
}
