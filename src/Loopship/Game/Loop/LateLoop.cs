using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Loop;

/// <summary>
/// A late fifteen-person loop written into the current store through the game's own calls, for the notebook's
/// headless runs and its host demo: the player is a Kelmir beside two fellow Kelmir; the true engineer and the AC
/// adherent both claim the engineer role and publish their scans each morning, the doctor claims and publishes its
/// checks; day 1's vote ties and its re-vote freezes one person, day 2's vote freezes another, day 3's vote ties twice
/// and decides nothing, day 4's vote freezes the Kelmir the engineer found; the first night's attack removes one
/// person and the guardian saves the targets of the next two. The public log holds what those steps log: the
/// mornings' headings and the attack, the claims, reports, statements (plain and greyed), the tie calls and the
/// cold sleeps. The build ends at day 4's nightfall (or, asked to, at day 4's morning, before its log and reports),
/// with the script queue as it found it: what the steps staged is history here, not a scene to play.
/// </summary>
public sealed class LateLoop
{
    public const int Seats = 15;

    /// <summary>Role counts by role number: every role, three Kelmir.</summary>
    public static readonly int[] Roles = { 0, 1, 1, 1, 2, 5, 1, 3, 1 };

    /// <summary>Seats by what the fixture made of them.</summary>
    public int Engineer { get; private set; }
    public int FalseEngineer { get; private set; }
    public int Doctor { get; private set; }
    public int Guardian { get; private set; }
    public int[] FellowKelmir { get; private set; } = [];
    /// <summary>The two tied on day 1; the first of them is frozen by the re-vote.</summary>
    public int[] TiedDay1 { get; private set; } = [];
    /// <summary>The two tied twice on day 3, when nobody was frozen.</summary>
    public int[] TiedDay3 { get; private set; } = [];
    /// <summary>Frozen people in the order frozen (day 1, day 2, and day 4 when the build goes to its nightfall).</summary>
    public List<int> Frozen { get; } = new();
    /// <summary>The person attacked on the first night.</summary>
    public int Attacked { get; private set; }
    /// <summary>The engineer's scans, by night: the second found a Kelmir.</summary>
    public List<int> Scans { get; } = new();
    public int LikedMost { get; private set; }
    public int LikedLeast { get; private set; }

    private readonly GameData _gd;
    private readonly int _normal, _report, _tohyogo, _morning, _engineerNight, _fakeNight;

    private LateLoop(GameData gd)
    {
        _gd = gd;
        _normal = Id<RavudNormalScenario>();
        _report = Id<RavudHoukokuScenario>();
        _tohyogo = Id<RavudTohyogoScenario>();
        _morning = Id<BeforeRavudScenario>();
        _engineerNight = Id<SelectEngineerScenario>();
        _fakeNight = Id<SelectGisoScenario>();
    }

    private static int Id<T>() where T : ScenarioContents
    {
        for (int i = 0; i < Data.Scenario.Length; i++)
            if (Data.Scenario[i] is T) return i;
        throw new InvalidOperationException(typeof(T).Name + " is not registered");
    }

    /// <summary>
    /// Builds the loop in <paramref name="gd"/>, which must be the current store (<see cref="Data.gd"/>) over a slot
    /// already made. <paramref name="storyFlags"/> are added to the save's story bits (the optional roles are opened
    /// in any case). With <paramref name="untilNight"/> false the build stops at day 4's morning, for the engine to play on.
    /// </summary>
    public static LateLoop Build(GameData gd, ulong storyFlags = 0, bool untilNight = true)
    {
        if (!ReferenceEquals(gd, Data.gd)) throw new InvalidOperationException("the late loop is built in the current store");
        var sp = Data.sp;
        if (sp is not null && sp.scriptQueue.Count > 0) throw new InvalidOperationException("the late loop is built with an empty script queue");
        var f = new LateLoop(gd);
        f.Cast(storyFlags);
        f.Play(untilNight);
        sp?.scriptQueue.Clear();
        f.FindLiked();
        return f;
    }

    // ---- the cast ------------------------------------------------------------------------------------------------------

    private void Cast(ulong storyFlags)
    {
        var gd = _gd;
        var img = gd.baseData;
        img.loop = Math.Max(img.loop, (ushort)12);
        img.sce_all_flg |= LoopDemo.RolesOpen | storyFlags;
        img.totalNum = Seats;
        Array.Clear(img.yakuNum);
        for (int r = 0; r < Roles.Length; r++) img.yakuNum[r] = (byte)Roles[r];
        gd.ClearLoop();
        gd.charaYakuList[0] = Y.y_Ravud;
        gd.SetState(GameData.gs_MakeLoop);
        gd.MakeLoop();
        if (gd.loopWarnings.Count > 0) throw new InvalidOperationException("late loop: " + string.Join("; ", gd.loopWarnings));
        gd.RemakePeopleFlg();
        gd.SetState(GameData.gs_PreStart);
        Rebuild();

        Engineer = SeatOf(Y.y_Uranai);
        FalseEngineer = SeatOf(Y.y_Kyojin);
        Doctor = SeatOf(Y.y_Reibai);
        Guardian = SeatOf(Y.y_Kari);
        FellowKelmir = Enumerable.Range(1, Seats - 1).Where(s => gd.chara[s].i_yaku == (int)Y.y_Ravud).ToArray();
        _crew = Enumerable.Range(1, Seats - 1).Where(s => gd.chara[s].i_yaku == (int)Y.y_Murabito).ToArray();
        TiedDay1 = [_crew[0], _crew[1]];
        TiedDay3 = [FellowKelmir[1], _crew[1]];
        Attacked = _crew[2];

        // Who thinks what of the player: one crew member warms to the player, the false engineer has turned against them.
        gd.ChangeFriend(_crew[4], 0, 0.9f, true);
        gd.ChangeFriend(FalseEngineer, 0, -0.9f, true);

        // Special notes found earlier in the loop, as a character event's note step finds them: two of Vesa's, one of Dovan's.
        foreach (var (id, bit) in new[] { (1, 0), (1, 2), (3, 1) })
        {
            int s = gd.personFromId[id];
            if (s <= 0) continue;
            gd.chara[s].allFlg |= 1UL << bit;
            gd.CalKelm(s);
        }
    }

    private int[] _crew = [];

    /// <summary>The awake people who like the player most and least, by the hub's own rule (beyond ±0.1, first wins).</summary>
    private void FindLiked()
    {
        float best = 0.1f, worst = -0.1f;
        LikedMost = LikedLeast = -1;
        for (int p = 1; p < Seats; p++)
        {
            if (_gd.chara[p].doa != 0) continue;
            float f = _gd.GetFriend(p, 0);
            if (f > best) { LikedMost = p; best = f; }
            else if (f < worst) { LikedLeast = p; worst = f; }
        }
    }

    private int SeatOf(Y role)
    {
        for (int s = 1; s < Seats; s++) if (_gd.chara[s].i_yaku == (int)role) return s;
        throw new InvalidOperationException("late loop: nobody holds role " + role);
    }

    private void Rebuild()
    {
        ScenarioEngineObj.MakeRateTables(_gd);
        Ravud.RecalTrustAndTarget(_gd);
        _gd.makeRate = false;
    }

    // ---- the days ------------------------------------------------------------------------------------------------------

    private void Play(bool untilNight)
    {
        var gd = _gd;
        int e = Engineer, ac = FalseEngineer, d = Doctor;
        int k1 = FellowKelmir[0], k2 = FellowKelmir[1];
        int[] c = _crew;
        int bug = SeatOf(Y.y_Fox), pair = SeatOf(Y.y_Lover);

        // Day 1: three claims, a suspicion round, a tie and its re-vote.
        gd.baseData.day = 1;
        Morning();
        gd.SetState(GameData.gs_Discussion);
        Claim(e, (int)Y.y_Uranai);
        Claim(ac, (int)Y.y_Uranai);
        Claim(d, (int)Y.y_Reibai);
        Suspect(c[4], c[0], 0);
        Suspect(0, c[1], 1);
        Counter(k1, c[1], 0);
        Suspect(c[3], ac, 2);
        TieBallot(TiedDay1[0], TiedDay1[1], spare: ac);
        Revote(c[3]);
        Ballot(v => v == TiedDay1[0] ? TiedDay1[1] : TiedDay1[0]);
        Freeze(TiedDay1[0]);
        Night(scan: c[3], fake: d, attack: Attacked, guard: e);

        // Day 2: the reports, a suspicion of the false engineer, one freeze.
        Morning();
        gd.SetState(GameData.gs_Report);
        Report(e, engineer: true);
        Report(ac, engineer: true);
        Report(d, engineer: false);
        gd.SetState(GameData.gs_Discussion);
        Suspect(e, ac, 3);
        Suspect(ac, e, 0);
        Counter(c[3], e, 1);
        Suspect(0, bug, 4);
        Suspect(k2, bug, 5);
        Ballot(v => v == bug ? c[3] : bug);
        Freeze(bug);
        Night(scan: k2, fake: c[4], attack: e, guard: e);

        // Day 3: the engineer names a Kelmir; a tie, and the re-vote ties the same two again: nobody is frozen.
        Morning();
        gd.SetState(GameData.gs_Report);
        Report(e, engineer: true);
        Report(ac, engineer: true);
        Report(d, engineer: false);
        gd.SetState(GameData.gs_Discussion);
        Suspect(e, k2, 0);
        Suspect(k1, e, 7);
        Counter(0, e, 0);
        Suspect(c[4], k2, 1);
        int ta = TiedDay3[0], tb = TiedDay3[1];
        TieBallot(ta, tb, spare: c[4]);
        Revote(c[3]);
        TieBallot(ta, tb, spare: -1);
        NoDecision(c[4]);
        Night(scan: pair, fake: c[3], attack: d, guard: d);

        // Day 4: unless the build stops at its morning (the morning frame and the reports then play for real), the
        // reports, and the Kelmir the engineer found is frozen.
        if (!untilNight)
        {
            gd.SetState(GameData.gs_Morning);
            gd.baseData.phase = 0;
            return;
        }
        Morning();
        gd.SetState(GameData.gs_Report);
        Report(e, engineer: true);
        Report(ac, engineer: true);
        gd.SetState(GameData.gs_Discussion);
        Suspect(e, k2, 2);
        Suspect(pair, k2, 3);
        Counter(k2, e, 1);
        Ballot(v => v == k2 ? e : k2);
        Freeze(k2);
        gd.SetState(GameData.gs_Night);
        gd.RemakePeopleFlg();
        Rebuild();
    }

    /// <summary>The morning frame's log: the day's heading and the night's removals.</summary>
    private void Morning()
    {
        _gd.SetState(GameData.gs_Morning);
        RunAction(_morning, 0, doIt: false);
    }

    /// <summary>A role claim, by the discussion's claim action (its statement, and what the claim settles).</summary>
    private void Claim(int seat, int role) => RunAction(_normal, 12, seat, -1, role);

    private void Suspect(int speaker, int target, int line) => Staging.Log(_normal, 0, 1, speaker, target, line);

    private void Counter(int speaker, int target, int line) => Staging.Log(_normal, 2, 11, speaker, target, line);

    /// <summary>A morning report by a claimer of its last result, through the report's own statement and after-step.</summary>
    private void Report(int seat, bool engineer)
    {
        var c = _gd.chara[seat];
        var list = _gd.baseData.day >= 2 && _gd.baseData.day - 2 < c.yaku_rireki.Count ? c.yaku_rireki[_gd.baseData.day - 2] : null;
        if (list is null || list.Count == 0) return;
        byte last = list[^1];
        RunAction(_report, engineer ? 1 : 3, seat, last & 0x0F, (last & 0x10) != 0 ? 1 : 0);
        if (engineer) Scans.Add(last & 0x0F);
    }

    /// <summary>One ballot cast by everyone awake through the vote's own ballot, then decided.</summary>
    private void Ballot(Func<int, int> voteOf)
    {
        var gd = _gd;
        if (gd.baseData.state != GameData.gs_Revote) gd.peopleFlg[1] = 0;
        gd.SetState(GameData.gs_VoteScene);
        var b = new VoteBallot();
        b.Open(gd);
        while (!b.AllVoted)
        {
            int v = b.SeatAt(b.nowPlayer);
            int pos = v < 0 ? -1 : b.PositionOf(voteOf(v));
            if (pos < 0 || pos == b.nowPlayer || !b.SetHyo(pos)) b.Abstain();
        }
        b.Decide();
    }

    /// <summary>
    /// A ballot that ties <paramref name="a"/> and <paramref name="b"/>: each votes for the other, the rest split in
    /// halves in seat order, and an odd one out votes for <paramref name="spare"/>.
    /// </summary>
    private void TieBallot(int a, int b, int spare)
    {
        var votes = new Dictionary<int, int> { [a] = b, [b] = a };
        var others = Enumerable.Range(0, Seats).Where(s => s != a && s != b && _gd.chara[s].doa == 0).ToList();
        int half = others.Count / 2;
        for (int i = 0; i < others.Count; i++) votes[others[i]] = i < half ? a : i < 2 * half ? b : spare;
        Ballot(v => votes.TryGetValue(v, out int t) ? t : -1);
    }

    /// <summary>The tie's call for a re-vote: its statement and log line; the game goes into the re-vote.</summary>
    private void Revote(int speaker) => RunAction(_tohyogo, 3, speaker, -1, 0);

    /// <summary>A second tie that nobody settles: its line and log line; the day ends without a freeze.</summary>
    private void NoDecision(int speaker)
    {
        _gd.SetState(GameData.gs_VoteTieAgain);
        RunAction(_tohyogo, 10, speaker, -1, 0);
        _gd.SetState(GameData.gs_Night);
    }

    private void Freeze(int seat)
    {
        _gd.SetState(GameData.gs_VoteDecided);
        RavudTohyogoScenario.Freeze(_gd, seat, _tohyogo, 0);
        Frozen.Add(seat);
        _gd.RemakePeopleFlg();
        Rebuild();
        _gd.SetState(GameData.gs_Night);
    }

    /// <summary>
    /// The night: the engineer's scan and the false engineer's invented result recorded by their night steps, the
    /// attack and the guard, resolved by the rules into the next morning.
    /// </summary>
    private void Night(int scan, int fake, int attack, int guard)
    {
        var gd = _gd;
        gd.SetState(GameData.gs_SelectEngineer);
        var ad = new GameData.actionData();
        ad.Initialize();
        ad.mainP = Engineer;
        ad.targetP = scan;
        ad.type = -1;
        SelectEngineerScenario.Record(gd, ref ad, _engineerNight);
        gd.SetState(GameData.gs_SelectFake);
        var lie = new GameData.actionData();
        lie.Initialize();
        lie.mainP = FalseEngineer;
        lie.targetP = fake;
        lie.type = 0;
        SelectGisoScenario.RecordEngineerLie(gd, ref lie, _fakeNight);
        gd.osou = attack;
        gd.mamoru = guard;
        var g = gd.chara[Guardian];
        if (g.doa == 0) LoopSteps.DayList(g, gd.baseData.day - 1)?.Add((byte)guard);
        Ravud.NextDay(gd);
        gd.RemakePeopleFlg();
        Rebuild();
    }

    /// <summary>
    /// One action of a scenario run as the engine runs it, outside a phase: its statement (unless told not to), then
    /// its after-step, for the candidate <paramref name="mainP"/>, <paramref name="targetP"/>, <paramref name="type"/>.
    /// </summary>
    public static void RunAction(int scenario, int action, int mainP = -1, int targetP = -1, int type = 0, bool doIt = true)
    {
        var sc = Data.Scenario[scenario];
        var sd = new GameData.scenarioData();
        sd.Initialize();
        sd.id = scenario;
        var ad = new GameData.actionData();
        ad.Initialize();
        ad.id = action;
        ad.scenarioNum = -1;
        ad.mainP = mainP;
        ad.targetP = targetP;
        ad.type = type;
        var a = sc.actions[action];
        if (doIt) a.DoIt(ref sd, ref ad);
        a.DoAfter(ref sd, ref ad);
    }
}
