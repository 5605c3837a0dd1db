using System.Globalization;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

/// <summary>
/// A prepared store in which one scripted scenario can open and play: a small cast with the people and roles it needs,
/// their relations and flags, the day and the game state to start in; and the moves that carry the game from one
/// state to the next where a whole loop would have other scenes and screens do it (nightfall into free time, the
/// player walking into the room of the event). The scene test fixture and the hosts' <c>--demo scene</c> play a
/// scenario from the same stage.
/// </summary>
public sealed partial class SceneStage
{
    /// <summary>The scenario class the stage is for.</summary>
    public required string ScenarioClass { get; init; }
    /// <summary>Character ids by seat (seat 0, the player, is character 0 and need not be listed).</summary>
    public int[] Cast { get; set; } = [0];
    /// <summary>Forced roles by character id (the rest are dealt from <see cref="RoleCounts"/>).</summary>
    public (int Chara, Y Role)[] Roles { get; set; } = [];
    /// <summary>How many seats hold each role (by role number); the crew fill the rest.</summary>
    public (Y Role, int Count)[] RoleCounts { get; set; } = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)];
    public int Day { get; set; } = 2;
    public int State { get; set; } = GameData.gs_Night;
    public int Phase { get; set; }
    /// <summary>The loop number; 0 (the default) keeps the slot's loop but at least 2, past the first loop's tutorial.</summary>
    public int Loop { get; init; }
    /// <summary>Loop and story flags set on top of the prepared loop.</summary>
    public ulong SceFlg { get; set; }
    public ulong SceAllFlg { get; set; }
    /// <summary>Aims the loop at the scenario (the top byte of the loop word), so its opening skips the rarity roll.</summary>
    public bool Aim { get; init; } = true;
    /// <summary>
    /// The seats the loop set-up asks for, for a stage that starts at the loop start (<c>gs_PreStart</c>) before anyone
    /// is cast: the set-up's counts and forced roles stand, and the scenario casts the loop itself. 0: the stage casts it.
    /// </summary>
    public int SetUpSeats { get; init; }
    /// <summary>Relations, marks and the like the scenario needs, applied after the loop is built.</summary>
    public Action<GameData>? Prepare { get; set; }
    /// <summary>Scenarios the save has already completed (their completed bit set before <see cref="Prepare"/>).</summary>
    public int[] CompletedBefore { get; set; } = [];
    /// <summary>
    /// Moves by game state, made when the engine idles in that state (nothing to do, nothing queued): the stand-ins
    /// for the loop's own frame scenes. A move returns false when it has nothing to do yet.
    /// </summary>
    public Dictionary<int, Func<GameData, bool>> Moves { get; init; } = new();
    /// <summary>
    /// The part of a cycle the stage meets already played, run once the engine has begun its first cycle (its cycle
    /// start has set the chain word and emptied the actions done) and before it picks: the earlier actions of that
    /// cycle played here as the engine would have played them. Null: the stage starts at a cycle's start.
    /// </summary>
    public Action<GameData>? PartWay { get; init; }
    private bool _partWayPlayed;
    /// <summary>The state at which the scene is over (the fixture stops there); -1 to play on.</summary>
    public int EndState { get; set; } = -1;

    private void MarkCompleted(Loopship.Save.SaveDataManager.SaveDataFileImage img)
    {
        foreach (int sid in CompletedBefore) img.sce_ind_flg[sid] |= 0x2;
    }

    /// <summary>The scenario's slot in the engine, or -1 when the class is not registered.</summary>
    public int ScenarioId => IdOf(ScenarioClass);

    /// <summary>The engine's slot of the scenario class named <paramref name="scenarioClass"/>, or -1 when it is not registered.</summary>
    public static int IdOf(string scenarioClass)
    {
        for (int i = 0; i < Data.Scenario.Length; i++)
            if (Data.Scenario[i]?.GetType().Name == scenarioClass) return i;
        return -1;
    }

    /// <summary>
    /// Builds the loop of the stage in <paramref name="gd"/> (the current store): the player named as in the demos,
    /// cast, roles, the rate tables, the stage's own preparation, day, flags and state; the engine starts a cycle from
    /// there.
    /// </summary>
    public void Build(GameData gd)
    {
        var img = gd.baseData;
        Loopship.Game.Loop.LoopDemo.NamePlayer(gd);
        img.loop = Loop > 0 ? (ushort)Loop : Math.Max(img.loop, (ushort)2);
        if (State == GameData.gs_MakeLoop)
        {
            // A scenario that casts its own loop starts from the empty set-up state.
            gd.ClearLoop();
            img.day = (byte)Math.Max(Day, 1);
            img.sce_flg |= SceFlg;
            img.sce_all_flg |= SceAllFlg;
            MarkCompleted(img);
            Prepare?.Invoke(gd);
            gd.SetState(GameData.gs_MakeLoop);
            img.phase = 0;
            gd.selScenario = true;
            return;
        }
        if (State == GameData.gs_PreStart && SetUpSeats > 0)
        {
            // A scenario that casts its own loop at the loop start: the set-up's counts and forced roles, no seats yet.
            gd.ClearLoop();
            img.totalNum = (byte)SetUpSeats;
            Array.Clear(img.yakuNum);
            foreach (var (role, count) in RoleCounts) img.yakuNum[(int)role] = (byte)count;
            foreach (var (id, role) in Roles) gd.charaYakuList[id] = role;
            img.day = (byte)Math.Max(Day, 1);
            img.sce_flg |= SceFlg;
            img.sce_all_flg |= SceAllFlg;
            int aimed = ScenarioId;
            if (Aim && aimed >= 0) img.sce_flg |= (ulong)aimed << GameData.sf_TargetScenarioShift;
            Prepare?.Invoke(gd);
            gd.SetState(GameData.gs_PreStart);
            img.phase = 0;
            gd.selScenario = true;
            return;
        }
        int n = Math.Max(Cast.Length, 2);
        img.totalNum = (byte)n;
        Array.Clear(img.yakuNum);
        foreach (var (role, count) in RoleCounts) img.yakuNum[(int)role] = (byte)count;
        gd.ClearLoop();
        foreach (int id in Cast) if (id != 0) gd.charaUseList.Add(id);
        foreach (var (id, role) in Roles) gd.charaYakuList[id] = role;
        gd.SetState(GameData.gs_MakeLoop);
        gd.MakeLoop();
        if (gd.loopWarnings.Count > 0) throw new InvalidOperationException(ScenarioClass + " stage: " + string.Join("; ", gd.loopWarnings));
        gd.RemakePeopleFlg();
        gd.SetState(GameData.gs_PreStart);
        ScenarioEngineObj.MakeRateTables(gd);
        Ravud.RecalTrustAndTarget(gd);
        gd.makeRate = false;

        img.day = (byte)Day;
        img.sce_flg |= SceFlg;
        img.sce_all_flg |= SceAllFlg;
        int sid = ScenarioId;
        if (Aim && sid >= 0) img.sce_flg = (img.sce_flg & ~(0xFFUL << GameData.sf_TargetScenarioShift)) | ((ulong)sid << GameData.sf_TargetScenarioShift);
        MarkCompleted(img);
        Prepare?.Invoke(gd);
        // The loop start asks the engine for the day's vote candidates (everyone awake); a stage whose preparation
        // named none asks the same, or the discussion would find nobody to suspect, defend or claim against.
        if (gd.peopleFlg[1] == 0) gd.clearKouho = true;
        gd.SetState(State);
        img.phase = (byte)Phase;
        gd.selScenario = true;
        if (State is GameData.gs_Morning or GameData.gs_Night) ClearDayScreens();
    }

    /// <summary>
    /// A stage that starts at a morning or at nightfall finds the layers of the day's screens (the place, the
    /// portraits, the message window) empty, as play leaves them: the night's fade has taken them away and the morning
    /// frame puts them up again only after its end test. A day scenario opened over them in the preparation leaves
    /// them standing, and a scene that ends the loop there would find its own place refused.
    /// </summary>
    private static void ClearDayScreens()
    {
        var sp = Data.sp;
        if (sp == null) return;
        sp.RemoveScreen(Loopship.Game.Loop.LoopSteps.BgLayer);
        sp.RemoveScreen(Loopship.Game.Loop.LoopSteps.CharaLayer);
        sp.RemoveScreen(Loopship.Game.Loop.LoopSteps.MessageLayer);
    }

    /// <summary>
    /// True when the engine has nothing to run in this phase and nothing is queued, or waits on the move map for the
    /// player's walk: the moment for a move.
    /// </summary>
    public static bool Idle(GameData gd)
        => gd.seState == GameData.ScenarioState.ss_wait && (Data.sp?.scriptQueue.Count ?? 0) == 0
           && ((gd.actionDoIt.id < 0 && gd.actionsDid.Count == 0) || MapWaits(gd));

    /// <summary>The move map stands open in free time and the engine waits for the player's choice on it.</summary>
    public static bool MapWaits(GameData gd)
        => gd.baseData.state == GameData.gs_FreeTime && Data.sp?.m_sb.TryGetValue(100, out var map) == true
           && map.GetType().Name == "Move2Screen";

    /// <summary>True once the game is in <paramref name="state"/> and the engine is between actions there.</summary>
    public static bool Reached(GameData gd, int state)
        => gd.baseData.state == state && (Idle(gd) || (gd.seState == GameData.ScenarioState.ss_init
                                                       && (Data.sp?.scriptQueue.Count ?? 0) == 0));

    /// <summary>Makes the move of the current state when the engine idles; true when one was made.</summary>
    public bool Advance(GameData gd)
    {
        if (PartWay is not null && !_partWayPlayed && gd.seState == GameData.ScenarioState.ss_finished)
        {
            _partWayPlayed = true;
            PartWay(gd);
            return true;
        }
        return Idle(gd) && Moves.TryGetValue(gd.baseData.state, out var move) && move(gd);
    }

    // ---- the stages of the scenarios that have scenes ------------------------------------------------------------------

    /// <summary>
    /// The stage of a scenario class, or of one of its named variants ("Class:variant"), or null when none is written
    /// for it.
    /// </summary>
    public static SceneStage? For(string scenarioClass)
        => s_stages.TryGetValue(scenarioClass, out var make) || s_characterEnds.TryGetValue(scenarioClass, out make)
           || s_story.TryGetValue(scenarioClass, out make) || s_late.TryGetValue(scenarioClass, out make)
           || s_miro.TryGetValue(scenarioClass, out make) || s_quorl.TryGetValue(scenarioClass, out make) ? make() : null;

    /// <summary>The classes that have a stage.</summary>
    public static IEnumerable<string> Known => s_stages.Keys.Concat(s_characterEnds.Keys).Concat(s_story.Keys).Concat(s_late.Keys)
        .Concat(s_miro.Keys).Concat(s_quorl.Keys);

    private static readonly Dictionary<string, Func<SceneStage>> s_stages = new(StringComparer.Ordinal)
    {
        ["Pyrel1Scenario"] = PyrelFirst,
        ["RSKyoryokuScenario"] = CooperationVisit,
        ["Pyrel2Scenario"] = PyrelSecond,
        ["Pyrel3Scenario"] = () => PyrelThird(1, bug: false),
        ["Pyrel3Scenario:sex0"] = () => PyrelThird(0, bug: false),
        ["Pyrel3Scenario:sex2"] = () => PyrelThird(2, bug: false),
        ["Pyrel3Scenario:bug"] = () => PyrelThird(1, bug: true),
        ["Pyrel3Scenario:night1"] = PyrelThirdNight,
        ["Pyrel3Scenario:day1"] = PyrelThirdMorning,
        ["Pyrel5Scenario"] = () => PyrelFifth(1, GameData.gs_Morning, arcSeen: false),
        ["Pyrel5Scenario:later"] = () => PyrelFifth(2, GameData.gs_Night, arcSeen: true, loop: 61),
        ["Pyrel5Scenario:ending"] = () => PyrelFifth(3, GameData.gs_Night, arcSeen: true, asleep: [11, 1, 2, 3, 4], loop: 61),
        ["Pyrel5Scenario:ending-third"] = () => PyrelFifth(3, GameData.gs_Night, arcSeen: true, thirdAnswer: true,
            asleep: [11, 1, 2, 3, 4], loop: 61),
        ["Pyrel4Scenario"] = () => PyrelFourth(Y.y_Murabito),
        ["Pyrel4Scenario:adherent"] = () => PyrelFourth(Y.y_Kyojin),
        ["Pyrel4Scenario:kelmir"] = () => PyrelFourth(Y.y_Ravud),
        ["Pyrel4Scenario:bug"] = () => PyrelFourth(Y.y_Fox),
        ["Wylo1Scenario"] = WyloFirstMorning,
        ["Wylo1Scenario:later-day"] = WyloLaterDay,
        ["Wylo1Scenario:dormitory"] = () => WyloFirstNight(1, -1),
        ["Wylo1Scenario:skill"] = () => WyloFirstNight(2, 1),
        ["Wylo1Scenario:end"] = () => WyloFirstEnd(taught: false),
        ["Wylo1Scenario:end-taught"] = () => WyloFirstEnd(taught: true),
        ["Wylo2Scenario"] = WyloSecond,
        ["Wylo3Scenario"] = WyloThirdMorning,
        ["Wylo3Scenario:gym"] = () => WyloThirdGym(Y.y_Murabito),
        ["Wylo3Scenario:gym-kelmir"] = () => WyloThirdGym(Y.y_Ravud),
        ["Wylo3Scenario:gym-keen"] = () => WyloThirdGym(Y.y_Ravud, keen: true),
        ["Wylo3Scenario:gym-last-night"] = WyloThirdLastNight,
        ["Wylo3Scenario:crew-end"] = () => WyloThirdEnd(Y.y_Murabito, 0, 0),
        ["Wylo3Scenario:hostile-end"] = () => WyloThirdEnd(Y.y_Ravud, 0, 0),
        ["Wylo3Scenario:hostile-end-seen"] = () => WyloThirdEnd(Y.y_Ravud, 0x1000, 0),
        ["Wylo3Scenario:hostile-end-again"] = () => WyloThirdEnd(Y.y_Ravud, 0, 0x400),
        ["Wylo4Scenario"] = WyloFourth,
        ["Telv1Scenario"] = () => TelvFirst(),
        ["Telv2Scenario"] = TelvSecond,
        ["Telv6Scenario"] = TelvSixth,
        ["Telv3Scenario"] = () => TelvThirdStart(),
        ["Telv3Scenario:forced"] = () => TelvThirdStart(forcedPair: true),
        ["Telv3Scenario:day1"] = TelvThirdDay1,
        ["Calder1Scenario"] = () => CalderFirst(),
        ["Calder2Scenario"] = () => CalderSecond(false),
        ["Calder2Scenario:second"] = () => CalderSecond(true),
        ["Calder2Scenario:across"] = () => CalderSecond(false, across: true),
        ["Calder3Scenario"] = () => CalderThirdMorning(0),
        ["Calder3Scenario:short"] = () => CalderThirdMorning(0x100),
        ["Calder3Scenario:short-voted"] = () => CalderThirdMorning(0x300),
        ["Calder3Scenario:across"] = () => CalderThirdMorning(0, across: true),
        ["Calder3Scenario:short-across"] = () => CalderThirdMorning(0x300, across: true),
        ["Calder3Scenario:vote-calder"] = () => CalderThirdVote(calder: true, miro: false),
        ["Calder3Scenario:vote-miro"] = () => CalderThirdVote(calder: false, miro: true),
        ["Calder3Scenario:vote-both"] = () => CalderThirdVote(calder: true, miro: true),
        ["Calder3Scenario:vote-player"] = () => CalderThirdVote(calder: true, miro: false, player: true),
        ["Calder4Scenario"] = () => CalderFourthMorning(),
        ["Calder4Scenario:discussion"] = () => CalderFourthMorning(discussion: true),
        ["Calder4Scenario:visit"] = () => CalderFourthNight(visitSeen: false),
        ["Calder4Scenario:later"] = () => CalderFourthNight(visitSeen: true),
        ["Calder4Scenario:finale"] = () => CalderFourthEnd(kelmir: false),
        ["Calder4Scenario:finale-kelmir"] = () => CalderFourthEnd(kelmir: true),
        ["Calder5Scenario"] = () => CalderFifth(morning: false),
        ["Calder5Scenario:morning"] = () => CalderFifth(morning: true),
        ["Calder6Scenario"] = () => CalderSixth(later: false, cleared: true),
        ["Calder6Scenario:uncleared"] = () => CalderSixth(later: false, cleared: false),
        ["Calder6Scenario:later"] = () => CalderSixth(later: true, cleared: true),
        ["Telv4Scenario"] = () => TelvFourth(atTheVote: false),
        ["Telv4Scenario:vote"] = () => TelvFourth(atTheVote: true),
        ["Telv5Scenario"] = () => TelvFifth(TelvFifthShape.Morning),
        ["Telv5Scenario:hangar"] = () => TelvFifth(TelvFifthShape.Hangar),
        ["Telv5Scenario:alone"] = () => TelvFifth(TelvFifthShape.Alone),
        ["Telv5Scenario:talk"] = () => TelvFifth(TelvFifthShape.Talk),
        ["Telv5Scenario:empty"] = () => TelvFifth(TelvFifthShape.Empty),
        ["Telv5Scenario:ending"] = () => TelvFifth(TelvFifthShape.Ending),
        ["RavudHoukokuScenario"] = MorningReports,
        ["RavudTohyogoScenario"] = AfterTheVote,
        ["RavudSkillScenario"] = () => SkillDay(false),
        ["RavudSkillScenario:accused"] = () => SkillDay(true),
        ["RavudSkillScenario:crowded"] = () => SkillDay(true, SkillDayShape.Crowded),
        ["RavudSkillScenario:reported"] = () => SkillDay(true, SkillDayShape.Reported),
        ["RavudSkillScenario:scanned-bug"] = () => SkillDay(true, SkillDayShape.ScannedWithBug),
        ["RavudNormalScenario"] = Discussion,
        ["RavudNormalScenario:settled"] = SettledDiscussion,
        ["TutorialLoop1Scenario"] = () => FirstLoop(GameData.gs_Night),
        ["TutorialLoop1Scenario:night1"] = () => FirstLoopLater(1, GameData.gs_Night, -1, GameData.gs_SelectEngineer),
        ["TutorialLoop1Scenario:morning2"] = () => FirstLoopLater(2, GameData.gs_Morning, -1, GameData.gs_Discussion),
        ["TutorialLoop1Scenario:day2"] = () => FirstLoopLater(2, GameData.gs_Morning, -1, GameData.gs_Night),
        ["TutorialLoop1Scenario:iko"] = () => FirstLoopLater(2, GameData.gs_VoteDecided, 2, GameData.gs_Night),
        ["TutorialLoop1Scenario:miro"] = () => FirstLoopLater(2, GameData.gs_VoteDecided, 11, GameData.gs_Night),
        ["TutorialLoop1Scenario:trueend"] = () => TrueEndingFromSetUp(true, true, KeptName),
        ["TutorialLoop1Scenario:trueend-unmarked"] = () => TrueEndingFromSetUp(true, false, KeptName),
        ["TutorialLoop1Scenario:trueend-noname"] = () => TrueEndingFromSetUp(true, true, ""),
        ["TutorialLoop1Scenario:trueend-none"] = () => TrueEndingFromSetUp(false, true, KeptName),
        ["TutorialLoop1Scenario:trueend-morning"] = () => TrueEndingMorning(true),
        ["TutorialLoop1Scenario:trueend-morning-unmarked"] = () => TrueEndingMorning(false),
        ["TutorialLoop1Scenario:trueend-talk0"] = () => TrueEndingLater(0, false),
        ["TutorialLoop1Scenario:trueend-talk1"] = () => TrueEndingLater(1, false),
        ["TutorialLoop1Scenario:trueend-talk2"] = () => TrueEndingLater(2, false),
        ["TutorialLoop1Scenario:trueend-talk3"] = () => TrueEndingLater(3, false),
        ["TutorialLoop1Scenario:trueend-talk4"] = () => TrueEndingLater(4, false),
        ["TutorialLoop1Scenario:trueend-vote"] = () => TrueEndingLater(0, true),
        ["TutorialLoop2Scenario"] = () => SecondLoop(GameData.gs_Night),
        ["TutorialLoop2Scenario:night1"] = () => SecondLoopLater(1, GameData.gs_Night, true, true, -1, GameData.gs_Morning),
        ["TutorialLoop2Scenario:night1-open"] = () => SecondLoopLater(1, GameData.gs_Night, true, false, -1, GameData.gs_Morning),
        ["TutorialLoop2Scenario:night1-kelmir"] = () => SecondLoopLater(1, GameData.gs_Night, false, true, -1, GameData.gs_Morning),
        ["TutorialLoop2Scenario:day2"] = () => SecondLoopLater(2, GameData.gs_Morning, true, true, -1, GameData.gs_Night),
        ["TutorialLoop2Scenario:day2-kelmir"] = () => SecondLoopLater(2, GameData.gs_Morning, false, true, -1, GameData.gs_Night),
        ["TutorialLoop2Scenario:day2-tie"] = () => SecondLoopLater(2, GameData.gs_Morning, true, false, -1, -1, tie: true),
        ["TutorialLoop2Scenario:vesa"] = () => SecondLoopLater(2, GameData.gs_VoteDecided, true, true, 1, GameData.gs_Night),
        ["TutorialLoop2Scenario:vesa-alone"] = () => SecondLoopLater(2, GameData.gs_VoteDecided, true, true, 1, -1, others: false),
        ["TutorialLoop2Scenario:other"] = () => SecondLoopLater(2, GameData.gs_VoteDecided, true, true, 2, GameData.gs_Night),
        ["TutorialLoop2Scenario:other-kelmir"] = () => SecondLoopLater(2, GameData.gs_VoteDecided, false, true, 11, GameData.gs_Night),
        ["TutorialLoop2Scenario:player"] = () => SecondLoopLater(2, GameData.gs_VoteDecided, true, true, 0, -1),
        ["TutorialLoop3Scenario"] = () => ThirdLoopMorning(),
        ["TutorialLoop3Scenario:night1"] = () => ThirdLoopNight(),
        ["TutorialLoop3Scenario:night1-one"] = () => ThirdLoopNight(5),
        ["TutorialLoop3Scenario:night1-two"] = () => ThirdLoopNight(5, 3),
        ["TutorialLoop4Scenario"] = () => FourthLoopSetUp(GameData.gs_Discussion),
        ["TutorialLoop4Scenario:day1"] = () => FourthLoopSetUp(-1),
        ["TutorialLoop4Scenario:claim"] = () => FourthLoop(1, GameData.gs_Discussion, -1),
        ["TutorialLoop4Scenario:claim-dovan"] = () => FourthLoop(1, GameData.gs_Discussion, -1, dovanClaims: true),
        ["TutorialLoop4Scenario:night1"] = () => FourthLoop(1, GameData.gs_Night, -1),
        ["TutorialLoop4Scenario:night1-no-dovan"] = () => FourthLoop(1, GameData.gs_Night, -1, frozen: [3]),
        ["TutorialLoop4Scenario:day2"] = () => FourthLoop(2, GameData.gs_Morning, -1),
        ["TutorialLoop4Scenario:day2-no-dreth"] = () => FourthLoop(2, GameData.gs_Morning, -1, frozen: [5]),
        ["TutorialLoop4Scenario:day2-no-vesa"] = () => FourthLoop(2, GameData.gs_Morning, -1, frozen: [1]),
        ["TutorialLoop4Scenario:day2-no-iko"] = () => FourthLoop(2, GameData.gs_Morning, -1, frozen: [2]),
        ["TutorialLoop4Scenario:day2-no-dovan"] = () => FourthLoop(2, GameData.gs_Morning, -1, frozen: [3]),
        ["TutorialLoop4Scenario:day2-no-miro"] = () => FourthLoop(2, GameData.gs_Morning, -1, frozen: [11]),
        ["TutorialLoop4Scenario:day2-attack"] = () => FourthLoop(2, GameData.gs_Morning, -1, attacked: 11),
        ["TutorialLoop4Scenario:night2"] = () => FourthLoop(2, GameData.gs_Night, GameData.gs_SelectEngineer),
        ["TutorialLoop4Scenario:night2-frozen"] = () => FourthLoop(2, GameData.gs_Night, GameData.gs_SelectEngineer, frozen: [4]),
        ["TutorialLoop5Scenario"] = () => TutorialSetUp("TutorialLoop5Scenario", 5, GameData.gs_Discussion),
        ["TutorialLoop5Scenario:night1"] = () => FifthLoopNight(-1),
        ["TutorialLoop5Scenario:frozen"] = () => FifthLoopNight(3),
        ["TutorialLoop6Scenario"] = () => TutorialSetUp("TutorialLoop6Scenario", 6, GameData.gs_Discussion),
        ["TutorialLoop7Scenario"] = () => TutorialSetUp("TutorialLoop7Scenario", 7, GameData.gs_Discussion),
        ["TutorialLoop7Scenario:night1"] = () => SeventhLoopLater(6, -1, 1, GameData.gs_Night),
        ["TutorialLoop7Scenario:frozen"] = () => SeventhLoopLater(6, 3, 1, GameData.gs_Night),
        ["TutorialLoop7Scenario:day2"] = () => SeventhLoopLater(-2, -1, 2, GameData.gs_Morning),
        ["TutorialLoop10Scenario"] = () => TutorialSetUp("TutorialLoop10Scenario", 10, GameData.gs_Discussion),
        ["TutorialLoop10Scenario:vote1"] = () => TenthLoop(1, GameData.gs_VoteDecided, -1, 6, GameData.gs_SelectEngineer),
        ["TutorialLoop10Scenario:vote2"] = () => TenthLoop(2, GameData.gs_VoteDecided, 6, 5, GameData.gs_Night),
        ["TutorialLoop10Scenario:day2"] = () => TenthLoop(2, GameData.gs_Morning, 2, -1, GameData.gs_Night),
        ["TutorialLoop10Scenario:day2-human"] = () => TenthLoop(2, GameData.gs_Morning, 6, -1, GameData.gs_Night),
        ["TutorialLoop10Scenario:day2-none"] = () => TenthLoop(2, GameData.gs_Morning, -1, -1, GameData.gs_Night),
        ["TutorialLoop11Scenario"] = () => TutorialSetUp("TutorialLoop11Scenario", 11, GameData.gs_Discussion),
        ["TutorialLoop11Scenario:night1"] = () => EleventhLoop(1, GameData.gs_Night, [], -1, GameData.gs_SelectEngineer),
        ["TutorialLoop11Scenario:vote-miro"] = () => EleventhLoop(1, GameData.gs_VoteDecided, [], 11, GameData.gs_SelectEngineer),
        ["TutorialLoop11Scenario:vote-other"] = () => EleventhLoop(1, GameData.gs_VoteDecided, [], 5, GameData.gs_SelectEngineer),
        ["TutorialLoop11Scenario:night2"] = () => EleventhLoop(2, GameData.gs_Night, [3, 5, 6, 8, 10], -1, -1),
        ["TutorialLoop11Scenario:day3-four"] = () => EleventhLoop(3, GameData.gs_Morning, [2, 3, 5, 6, 8, 10, 14], -1, GameData.gs_Result),
        ["TutorialLoop11Scenario:end"] = () => EleventhLoopEnd(0, 11),
        ["TutorialLoop11Scenario:end-other-kelmir"] = () => EleventhLoopEnd(0, 2),
        ["TutorialLoop11Scenario:end-three"] = () => EleventhLoopEnd(0, 11, 2),
        ["TutorialLoop11Scenario:end-player-frozen"] = () => EleventhLoopEnd(11, 2, 5),
        ["TutorialLoop8Scenario"] = () => TutorialSetUp("TutorialLoop8Scenario", 8, GameData.gs_Night),
        ["TutorialLoop8Scenario:night1"] = () => EighthLoop(1, GameData.gs_Night, GameData.gs_Report, EighthClaims.Dovan),
        ["TutorialLoop8Scenario:night1-two"] = () => EighthLoop(1, GameData.gs_Night, GameData.gs_Report,
            EighthClaims.Dovan | EighthClaims.Engineer),
        ["TutorialLoop8Scenario:night1-three"] = () => EighthLoop(1, GameData.gs_Night, GameData.gs_Report,
            EighthClaims.Dovan | EighthClaims.Engineer | EighthClaims.Player),
        // Miro the engineer beside Dovan's claim: Miro, the first seat the target screen lists, gives Dovan away.
        ["TutorialLoop8Scenario:objection"] = () => EighthLoop(1, GameData.gs_Night, GameData.gs_Report,
            EighthClaims.Dovan | EighthClaims.Engineer, engineerId: 11),
        ["TutorialLoop8Scenario:day2"] = () => EighthLoop(2, GameData.gs_Morning, GameData.gs_Report, EighthClaims.Dovan, attacked: [2]),
        ["TutorialLoop8Scenario:end"] = () => EighthLoopEnd(1),
        ["TutorialLoop8Scenario:end-player-frozen"] = () => EighthLoopEnd(0),
        ["TutorialLoop8Scenario:end-dovan-asleep"] = () => EighthLoopEnd(3),
        ["TutorialLoop9Scenario"] = () => TutorialSetUp("TutorialLoop9Scenario", 9, GameData.gs_Night),
        ["REHumanScenario"] = CrewWin,
        ["REHumanScenario:alone"] = CrewWinAlone,
        ["REHumanScenario:miro-friend"] = () => CrewWinMiroSecond(0.9f),
        ["REHumanScenario:miro-cold"] = () => CrewWinMiroSecond(-0.9f),
        ["REHumanMakeScenario"] = KelmirWin,
        ["REAcScenario"] = AdherentWin,
        ["REBugScenario"] = BugWin,
        ["REBugScenario:fenna"] = BugWinFenna,
        ["REKelmScenario"] = KelmirWinWithPlayer,
        ["TutorialAfterBugScenario"] = () => AfterBugSetUp(20, GameData.gs_Discussion),
        ["TutorialLoop14Scenario"] = () => TwelfthLoopSetUp(GameData.gs_Discussion),
        ["TutorialLoop14Scenario:night1"] = () => TwelfthLoop(1, GameData.gs_Night, false, -1),
        ["TutorialLoop14Scenario:day2"] = () => TwelfthLoop(2, GameData.gs_Morning, true, GameData.gs_Discussion),
        ["TutorialLoop14Scenario:day2-missing"] = () => TwelfthLoop(2, GameData.gs_Morning, false, GameData.gs_Discussion),
        ["TutorialLoop17Scenario"] = () => ThirteenthLoopSetUp(-1),
        ["TutorialLoop17Scenario:night1"] = ThirteenthLoopNight,
        ["Dreth1Scenario"] = DrethFirst,
        ["Dreth2Scenario"] = () => DrethSecond(DrethSecondAt.Discussion, ardoKelmir: true),
        ["Dreth2Scenario:vote-dreth"] = () => DrethSecond(DrethSecondAt.VoteDreth, ardoKelmir: true),
        ["Dreth2Scenario:vote-ardo"] = () => DrethSecond(DrethSecondAt.VoteArdo, ardoKelmir: false),
        ["Dreth2Scenario:night"] = () => DrethSecond(DrethSecondAt.Night, ardoKelmir: true),
        ["Dreth2Scenario:night-quorl"] = () => DrethSecond(DrethSecondAt.Night, ardoKelmir: false),
        ["Dreth2Scenario:night-fenna"] = () => DrethSecond(DrethSecondAt.Night, ardoKelmir: true, fennaNote: true),
        ["Dreth3Scenario"] = DrethThird,
        ["Dreth4Scenario"] = DrethFourth,
        ["Dreth5Scenario"] = DrethFifth,
        ["Iko1Scenario"] = () => IkoFirstNight(ikoKelmir: false),
        ["Iko1Scenario:kelmir"] = () => IkoFirstNight(ikoKelmir: true),
        ["Iko1Scenario:human-end"] = () => IkoFirstEnd(ikoKelmir: false),
        ["Iko1Scenario:kelmir-end"] = () => IkoFirstEnd(ikoKelmir: true),
        ["Iko2Scenario"] = IkoSecond,
        ["Iko3Scenario"] = () => IkoThirdNight(2, 0),
        ["Iko3Scenario:second"] = () => IkoThirdNight(3, IkoThirdPast.FirstMeeting),
        ["Iko3Scenario:second-warm"] = () => IkoThirdNight(3, IkoThirdPast.FirstMeeting | IkoThirdPast.WantedToStop),
        ["Iko3Scenario:end"] = () => IkoThirdEnd(onlyTwo: false),
        ["Iko3Scenario:end-two"] = () => IkoThirdEnd(onlyTwo: true),
        ["Iko4Scenario"] = () => IkoFourthMorning(25),
        ["Iko4Scenario:loop24"] = () => IkoFourthMorning(24),
        ["Iko4Scenario:end"] = () => IkoFourthEnd(quorlAsleep: false),
        ["Iko4Scenario:quorl-asleep"] = () => IkoFourthEnd(quorlAsleep: true),
        ["Ardo1Scenario"] = ArdoFirst,
        ["Ardo3Scenario"] = ArdoThird,
        ["Ardo2Scenario"] = () => ArdoSecond(ArdoSecondAt.Morning, ardoKelmir: false, seen: 0),
        ["Ardo2Scenario:ardo-kelmir"] = () => ArdoSecond(ArdoSecondAt.Morning, ardoKelmir: true, seen: 0),
        ["Ardo2Scenario:seen"] = () => ArdoSecond(ArdoSecondAt.Morning, ardoKelmir: false, seen: 0x100),
        ["Ardo2Scenario:night"] = () => ArdoSecond(ArdoSecondAt.Night, ardoKelmir: false, seen: 0),
        ["Ardo2Scenario:fenna-talk"] = () => ArdoSecond(ArdoSecondAt.Night, ardoKelmir: true, seen: 0x500),
        ["Ardo2Scenario:ardo-talk"] = () => ArdoSecond(ArdoSecondAt.Night, ardoKelmir: false, seen: 0x300),
        ["Ardo2Scenario:ardo-ending"] = () => ArdoSecond(ArdoSecondAt.CrewWin, ardoKelmir: false, seen: 0x500),
        ["Ardo2Scenario:fenna-ending"] = () => ArdoSecond(ArdoSecondAt.CrewWin, ardoKelmir: true, seen: 0x300),
        ["Ardo2Scenario:fenna-ending-sex1"] = () => ArdoSecond(ArdoSecondAt.CrewWin, ardoKelmir: true, seen: 0x300, sex: 1),
        ["Ardo4Scenario"] = () => ArdoFourth(0, []),
        ["Ardo4Scenario:second"] = () => ArdoFourth(0x2000, []),
        ["Ardo4Scenario:second-alone"] = () => ArdoFourth(0x2000, [11]),
        ["Ardo4Scenario:third"] = () => ArdoFourth(0x6000, []),
        ["Ardo4Scenario:third-alone"] = () => ArdoFourth(0x6000, [11]),
        ["Ardo4Scenario:kelmir-miro"] = () => ArdoFourth(0x2000, [], miroKelmir: true),
        ["Vesa1Scenario"] = () => VesaFirstLobby(VesaCast),
        ["Vesa1Scenario:reveal"] = () => VesaFirstReveal(VesaCast, [], fourthReply: false),
        ["Vesa1Scenario:reveal-fourth"] = () => VesaFirstReveal(VesaCast, [], fourthReply: true),
        ["Vesa1Scenario:reveal-alone"] = () => VesaFirstReveal(VesaQuietCast, [5, 11, 3, 4], fourthReply: false),
        ["Vesa1Scenario:morning3"] = () => VesaFirstReveal(VesaCast, [], fourthReply: true, morning: true),
        ["Vesa2Scenario"] = () => VesaSecond(Y.y_Murabito),
        ["Vesa2Scenario:kelmir"] = () => VesaSecond(Y.y_Ravud),
        ["Vesa2Scenario:ending"] = VesaSecondEnding,
        ["Vesa6Scenario"] = VesaSixth,
        ["Fenna1Scenario"] = () => FennaCourtNight(0, Fenna1Night.First),
        ["Fenna1Scenario:second"] = () => FennaCourtNight(0x200 | 0x800, Fenna1Night.Second),
        ["Fenna1Scenario:second-alone"] = () => FennaCourtNight(0x200 | 0x800, Fenna1Night.Second, FennaCourtQuietCast),
        ["Fenna1Scenario:third"] = () => FennaCourtNight(0x200 | 0x800 | 0x400, Fenna1Night.Third),
        ["Fenna1Scenario:ending"] = () => FennaCourtEnding(spokeUp: true),
        ["Fenna1Scenario:ending-unmarked"] = () => FennaCourtEnding(spokeUp: false),
        ["Fenna1Scenario:ending-vote"] = FennaCourtEndingByVote,
        ["Fenna1Scenario:discussion"] = FennaCourtDiscussion,
        ["Fenna2Scenario"] = () => FennaSecond(sex: 0),
        ["Fenna2Scenario:sex1"] = () => FennaSecond(sex: 1),
        ["Fenna2Scenario:vote"] = FennaSecondVote,
        ["Fenna3Scenario"] = FennaThirdCall,
        ["Fenna3Scenario:lobby"] = () => FennaThirdLobby(believesHuman: false),
        ["Fenna3Scenario:lobby-doubt"] = () => FennaThirdLobby(believesHuman: true),
        ["Fenna4Scenario"] = () => FennaFourth(FennaFourthShape.Morning),
        ["Fenna4Scenario:lab"] = () => FennaFourth(FennaFourthShape.Lab),
        ["Fenna4Scenario:lab-alone"] = () => FennaFourth(FennaFourthShape.LabAlone),
        ["Fenna4Scenario:return"] = () => FennaFourth(FennaFourthShape.Return),
        ["Fenna4Scenario:talk-miro"] = () => FennaFourth(FennaFourthShape.TalkMiro),
        ["Fenna4Scenario:talk-dreth"] = () => FennaFourth(FennaFourthShape.TalkDreth),
        ["Fenna4Scenario:lounge"] = () => FennaFourth(FennaFourthShape.Lounge),
        ["Fenna4Scenario:end"] = () => FennaFourth(FennaFourthShape.Ending),
        ["Lunet1Scenario"] = LunetFirst,
        ["Lunet1Scenario:night"] = () => LunetFirstNight(noteKnown: false),
        ["Lunet1Scenario:night-known"] = () => LunetFirstNight(noteKnown: true),
        ["Lunet2Scenario"] = () => LunetSecond(),
        ["Lunet2Scenario:unaimed"] = () => LunetSecond(aim: false),
        ["Lunet3Scenario"] = () => LunetThird(night: false),
        ["Lunet3Scenario:night"] = () => LunetThird(night: true),
        ["Lunet4Scenario"] = () => LunetFourth("first"),
        ["Lunet4Scenario:second"] = () => LunetFourth("second"),
        ["Lunet4Scenario:same"] = () => LunetFourth("same"),
        ["Lunet4Scenario:ending"] = () => LunetFourth("ending"),
        ["Lunet5Scenario"] = LunetFifth,
        ["Vesa3Scenario"] = () => VesaThird(lobbySeen: false),
        ["Vesa3Scenario:room"] = () => VesaThird(lobbySeen: true),
        ["Vesa3Scenario:room-after-lobby"] = () => VesaThird(lobbySeen: true, lobbyThisLoop: true),
        ["Vesa3Scenario:last-morning"] = VesaThirdLastMorning,
        ["Vesa4Scenario"] = VesaFourth,
        ["Nirel1Scenario"] = () => NirelFirstNight(word: true),
        ["Nirel1Scenario:skill"] = () => NirelFirstNight(word: false),
        ["Nirel1Scenario:word"] = () => NirelFirstWord(4),
        ["Nirel1Scenario:word-iko"] = () => NirelFirstWord(2),
        ["Nirel1Scenario:word-ardo"] = () => NirelFirstWord(10),
        ["Nirel1Scenario:word-dovan"] = () => NirelFirstWord(11),
        ["Nirel2Scenario"] = NirelSecondLobby,
        ["Nirel2Scenario:end"] = () => NirelSecondEnd(sameLoop: true, noKelmir: false),
        ["Nirel2Scenario:end-later"] = () => NirelSecondEnd(sameLoop: false, noKelmir: false),
        ["Nirel2Scenario:end-no-kelmir"] = () => NirelSecondEnd(sameLoop: false, noKelmir: true),
        ["Vesa5Scenario"] = () => VesaFifth(0),
        ["Vesa5Scenario:kelmir"] = () => VesaFifth(0, kelmir: true),
        ["Vesa5Scenario:second"] = () => VesaFifth(0x800),
        ["Vesa5Scenario:third"] = () => VesaFifth(0x800 | 0x400),
        ["Vesa5Scenario:ending"] = VesaFifthEnding,
        ["Dovan1Scenario"] = DovanFirst,
        ["Dovan2Scenario"] = DovanSecond,
        ["Dovan3Scenario"] = DovanThird,
        ["Dovan4Scenario"] = DovanFourth,
        ["Dovan5Scenario"] = DovanFifth,
        ["Dovan6Scenario"] = DovanSixth,
        ["Dovan7Scenario"] = () => DovanSeventh(DovanSeventhShape.First),
        ["Dovan7Scenario:second"] = () => DovanSeventh(DovanSeventhShape.Second),
        ["Dovan7Scenario:later"] = () => DovanSeventh(DovanSeventhShape.Later),
        ["Dovan7Scenario:talk"] = () => DovanSeventh(DovanSeventhShape.Talk),
        ["Dovan7Scenario:talk-other"] = () => DovanSeventh(DovanSeventhShape.TalkOther),
        ["Dovan7Scenario:ending"] = () => DovanSeventh(DovanSeventhShape.Ending),
        ["Dovan7Scenario:ending-kowtow"] = () => DovanSeventh(DovanSeventhShape.EndingKowtow),
        ["Dovan8Scenario"] = () => DovanEighth(DovanEighthShape.First),
        ["Dovan8Scenario:later"] = () => DovanEighth(DovanEighthShape.Later),
        ["Dovan8Scenario:talk"] = () => DovanEighth(DovanEighthShape.Talk),
        ["Dovan8Scenario:ending"] = () => DovanEighth(DovanEighthShape.Ending),
        ["Dovan8Scenario:ending-kelmir"] = () => DovanEighth(DovanEighthShape.EndingWithKelmir),
    };

    /// <summary>
    /// The first loop as its own cast leaves it later on: the player, Miro (11), Vesa (1), Iko (2, the one Kelmir) and
    /// Dovan (3), Dovan frozen after day 1's vote and, from day 2, Vesa taken in the first night; the scenario open with
    /// its record as the cast made it (Miro its main person, Iko its target). On day 2 in <c>gs_VoteDecided</c> the vote
    /// chose character <paramref name="chosen"/>, and the ordinary after-vote scenario is open beside it.
    /// </summary>
    private static SceneStage FirstLoopLater(int day, int state, int chosen, int endState) => new()
    {
        ScenarioClass = "TutorialLoop1Scenario",
        Loop = 1,
        Cast = [0, 11, 1, 2, 3],
        Roles = [(0, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Murabito), (2, Y.y_Ravud), (3, Y.y_Murabito)],
        RoleCounts = [(Y.y_Ravud, 1)],
        Day = day,
        State = state,
        Aim = false,
        Prepare = gd =>
        {
            var img = gd.baseData;
            int miro = gd.personFromId[11], vesa = gd.personFromId[1], iko = gd.personFromId[2], dovan = gd.personFromId[3];
            gd.chara[dovan].doa = (int)Setting.Doa.doa_Shokei;
            img.shokeiList[dovan] = 0;
            if (day >= 2)
            {
                gd.chara[vesa].doa = (int)Setting.Doa.doa_Kamare;
                img.deadList[vesa] = 0;
            }
            OpenCast(gd, "TutorialLoop1Scenario", miro, iko, 0x800); // the loop is cast
            if (state == GameData.gs_VoteDecided) VoteChose(gd, day, gd.personFromId[chosen]);
            gd.setBias = true;
        },
        Moves = { [GameData.gs_Night] = NightIntoFreeTime },
        EndState = endState,
    };

    /// <summary>
    /// The first loop of a new game from its set-up: the scenario casts its five people itself. The stage plays on to
    /// <paramref name="endState"/>.
    /// </summary>
    private static SceneStage FirstLoop(int endState) => new()
    {
        ScenarioClass = "TutorialLoop1Scenario",
        Loop = 1,
        Day = 1,
        State = GameData.gs_MakeLoop,
        Aim = false,
        EndState = endState,
    };

    // ---- the tutorial loops from the fifth on --------------------------------------------------------------------------

    /// <summary>
    /// The story marks a save holds when it reaches the fifth loop: the notebook open, and the crew, the Kelmir, the
    /// engineer and the guardian angel introduced (the earlier tutorials' roles).
    /// </summary>
    public const ulong StoryByLoop5 = GameData.saf_DataOpen | (1UL << (int)Y.y_Uranai) | (1UL << (int)Y.y_Kari)
                                      | (1UL << (int)Y.y_Murabito) | (1UL << (int)Y.y_Ravud);

    /// <summary>A tutorial loop from its set-up: the scenario casts its people itself. The stage plays on to <paramref name="endState"/>.</summary>
    private static SceneStage TutorialSetUp(string scenarioClass, int loop, int endState) => new()
    {
        ScenarioClass = scenarioClass,
        Loop = loop,
        Day = 1,
        State = GameData.gs_MakeLoop,
        SceAllFlg = StoryByLoop5,
        Aim = false,
        EndState = endState,
    };

    /// <summary>The second loop of a new game from its set-up: the scenario casts its five people itself.</summary>
    private static SceneStage SecondLoop(int endState) => new()
    {
        ScenarioClass = "TutorialLoop2Scenario",
        Loop = 2,
        Day = 1,
        State = GameData.gs_MakeLoop,
        Aim = false,
        SceAllFlg = GameData.saf_DataOpen,
        EndState = endState,
    };

    /// <summary>
    /// A tutorial loop as its own cast leaves it at nightfall of day 1: the scenario open with its record as the cast
    /// made it (<paramref name="main"/> and <paramref name="target"/> by character id, -1 none), and, with
    /// <paramref name="frozen"/> (a character id), that person frozen by the day's vote. Night falls into free time.
    /// </summary>
    private static SceneStage TutorialNight(string scenarioClass, int loop, int[] cast, (Y Role, int Count)[] counts, int main,
        int target, int frozen) => TutorialLater(scenarioClass, loop, cast, counts, main, target, frozen, 1, GameData.gs_Night);

    /// <summary>
    /// A tutorial loop as its own cast leaves it on <paramref name="day"/> in <paramref name="state"/>: as at nightfall
    /// of day 1 (<see cref="TutorialNight"/>); a <paramref name="target"/> of -2 stands for the awake hostile in the
    /// lowest seat.
    /// </summary>
    private static SceneStage TutorialLater(string scenarioClass, int loop, int[] cast, (Y Role, int Count)[] counts, int main,
        int target, int frozen, int day, int state) => new()
    {
        ScenarioClass = scenarioClass,
        Loop = loop,
        Cast = cast,
        Roles = [(0, Y.y_Murabito)],
        RoleCounts = counts,
        Day = day,
        State = state,
        SceAllFlg = StoryByLoop5,
        Aim = false,
        Prepare = gd =>
        {
            if (frozen >= 0)
            {
                int f = gd.personFromId[frozen];
                for (int s = 0; s < gd.chara.Count; s++)
                    if (s != f) gd.chara[s].tohyo_rireki[0].Add((byte)f);
                gd.chara[f].doa = (int)Setting.Doa.doa_Shokei;
                gd.baseData.shokeiList[f] = 0;
            }
            gd.RemakePeopleFlg();
            int targetSeat = target >= 0 ? gd.personFromId[target] : -1;
            if (target == -2)
                for (int s = gd.chara.Count - 1; s >= 0; s--)
                    if (gd.chara[s].i_yaku >= (int)Y.y_Kyojin && gd.chara[s].doa == 0) targetSeat = s;
            OpenTutorial(gd, scenarioClass, main >= 0 ? gd.personFromId[main] : -1, targetSeat, ScenarioContents.sof_Setup);
            gd.setBias = true;
        },
        Moves = { [GameData.gs_Night] = NightIntoFreeTime },
    };

    /// <summary>The seventh loop later on: its nine (Pyrel the record's main person, Wylo or the singled-out hostile its target).</summary>
    private static SceneStage SeventhLoopLater(int target, int frozen, int day, int state)
        => TutorialLater("TutorialLoop7Scenario", 7, [0, 11, 1, 2, 3, 4, 5, 6, 8], [(Y.y_Ravud, 2), (Y.y_Uranai, 1), (Y.y_Kari, 1)], 8,
            target, frozen, day, state);

    /// <summary>The fifth loop at nightfall of day 1: its eight (Calder the record's main person), one of them frozen or none.</summary>
    private static SceneStage FifthLoopNight(int frozen)
        => TutorialNight("TutorialLoop5Scenario", 5, [0, 11, 1, 2, 3, 4, 5, 9], [(Y.y_Ravud, 2), (Y.y_Uranai, 1), (Y.y_Kari, 1)], 9, -1, frozen);

    /// <summary>
    /// The second loop as its own cast leaves it later on: the player, Miro (11), Vesa (1), Iko (2) and Dovan (3); Vesa
    /// the engineer with Iko the Kelmir (<paramref name="vesaEngineer"/>), or Vesa the Kelmir with Miro the engineer.
    /// With <paramref name="frozen"/> Dovan went into cold sleep after day 1's vote; from day 2 the night had taken Miro
    /// (Iko when Vesa is the Kelmir) and Vesa's scan of night 1 (as the engineer) had found Iko. The scenario is open with its record as the cast made it and day 1's statement made. In
    /// <c>gs_VoteDecided</c> the vote of day 2 chose character <paramref name="chosen"/> (0 the player alone). Without
    /// <paramref name="others"/> the night took everyone else too: only the player and Vesa are awake. With
    /// <paramref name="tie"/> the day's vote ties (<see cref="TieTheVote"/>), so the day goes on into the re-vote.
    /// </summary>
    private static SceneStage SecondLoopLater(int day, int state, bool vesaEngineer, bool frozen, int chosen, int endState,
        bool others = true, bool tie = false) => new()
    {
        ScenarioClass = "TutorialLoop2Scenario",
        Loop = 2,
        Cast = [0, 11, 1, 2, 3],
        Roles = vesaEngineer
            ? [(0, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Murabito)]
            : [(0, Y.y_Murabito), (11, Y.y_Uranai), (1, Y.y_Ravud), (2, Y.y_Murabito), (3, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        Day = day,
        State = state,
        Aim = false,
        SceAllFlg = GameData.saf_DataOpen,
        Prepare = gd =>
        {
            var img = gd.baseData;
            int miro = gd.personFromId[11], vesa = gd.personFromId[1], iko = gd.personFromId[2], dovan = gd.personFromId[3];
            int kelmir = vesaEngineer ? iko : vesa;
            if (frozen)
            {
                gd.chara[dovan].doa = (int)Setting.Doa.doa_Shokei;
                img.shokeiList[dovan] = 0;
            }
            if (day >= 2)
            {
                int taken = vesaEngineer ? miro : iko;
                gd.chara[taken].doa = (int)Setting.Doa.doa_Kamare;
                img.deadList[taken] = 0;
                if (vesaEngineer) gd.chara[vesa].yaku_rireki[0].Add((byte)(kelmir | 0x10));
            }
            if (!others)
                for (int s = 1; s < gd.chara.Count; s++)
                    if (s != vesa && gd.chara[s].doa == (int)Setting.Doa.doa_Seizon)
                    {
                        gd.chara[s].doa = (int)Setting.Doa.doa_Kamare;
                        img.deadList[s] = 0;
                    }
            OpenCast(gd, "TutorialLoop2Scenario", vesa, vesaEngineer ? kelmir : -1, 0x800 | 0x1000); // cast, statement made
            if (state == GameData.gs_VoteDecided) VoteChose(gd, day, chosen == 0 ? 0 : gd.personFromId[chosen]);
            if (tie) TieTheVote(gd, vesa);
            gd.setBias = true;
        },
        Moves = { [GameData.gs_Night] = NightIntoFreeTime },
        EndState = endState,
    };

    /// <summary>
    /// Steers the computer voters' picks through their shield rows (a voter never votes for a seat it shields) so that
    /// the first vote of the day ties two ways. The player, who votes first, keeps the ballot's first pick: the lowest
    /// awake seat <c>P</c> after the player's own. <c>Q</c> is <paramref name="vesa"/> (another awake seat when she is
    /// <c>P</c>): <c>Q</c> votes for <c>P</c>, every other computer voter for <c>Q</c>, so the two have two votes each
    /// with four awake.
    /// </summary>
    private static void TieTheVote(GameData gd, int vesa)
    {
        ushort awake = gd.peopleFlg[0];
        int n = Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 16);
        int p = -1, q = -1;
        for (int s = 1; s < n && p < 0; s++) if ((awake & (1 << s)) != 0) p = s;
        if (p < 0) throw new InvalidOperationException("no computer voter awake for a tie");
        q = vesa != p && vesa >= 0 && (awake & (1 << vesa)) != 0 ? vesa : -1;
        for (int s = n - 1; s >= 1 && q < 0; s--) if (s != p && (awake & (1 << s)) != 0) q = s;
        if (q < 0 || System.Numerics.BitOperations.PopCount(awake) != 4)
            throw new InvalidOperationException("a two-way tie needs four awake");
        for (int s = 1; s < n; s++)
        {
            if ((awake & (1 << s)) == 0) continue;
            int pick = s == q ? p : q;
            gd.chara[s].buf[13] = (ushort)(awake & ~(1 << pick));
        }
    }

    /// <summary>
    /// A tutorial loop's scenario opened on a loop the stage cast, its record as the scenario's own cast would have left
    /// it (main and target seats, its marks); the person rows rebuilt, everyone awake a vote candidate.
    /// </summary>
    private static void OpenCast(GameData gd, string scenarioClass, int main, int target, ushort marks)
    {
        gd.RemakePeopleFlg();
        gd.peopleFlg[1] = gd.peopleFlg[0];
        OpenTutorial(gd, scenarioClass, main, target, marks);
    }

    /// <summary>Nightfall into free time: the night's frame would make that move.</summary>
    public static bool NightIntoFreeTime(GameData gd)
    {
        gd.SetState(GameData.gs_FreeTime);
        return true;
    }

    /// <summary>The player walks into the place an event took tonight (the move map's marked room), once it is taken.</summary>
    public static Func<GameData, bool> WalkInto(byte place) => gd =>
    {
        if (place >= gd.placeUsed.Length || gd.placeUsed[place] == 255 || (gd.placeUsed[place] & 0x80) == 0) return false;
        if (MapWaits(gd))
        {
            // The map's decision: it closes and lets the engine go on.
            Data.sp!.RemoveScreen(100);
            gd.forward = gd.forwardNext = true;
        }
        gd.baseData.place = place;
        Data.sp?.LoadPlace(place, true);
        Data.sp?.WaitLoad();
        gd.SetState(GameData.gs_AtPlace);
        return true;
    };

    /// <summary>The player walks into the place tonight's visitor waits in (the move map's one marked room).</summary>
    public static bool WalkToTheMarkedPlace(GameData gd)
    {
        int place = Array.FindIndex(gd.placeUsed, b => b != 255 && (b & 0x80) != 0);
        return place >= 0 && WalkInto((byte)place)(gd);
    }

    /// <summary>
    /// The night visit that offers the player cooperation, in a late loop of nine: every possible visitor believes in
    /// the player and has the reserve for it. Nightfall of day 2; the player walks to the visitor on the move map.
    /// Miro's once-per-save talk on the role claim (56) has been given: in a late loop it would take this free time.
    /// </summary>
    private static SceneStage CooperationVisit() => new()
    {
        ScenarioClass = "RSKyoryokuScenario",
        Loop = 17,
        Cast = [0, 11, 1, 2, 3, 4, 5, 8, 10],
        Roles = [(0, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (11, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_MoveRoomHintShown,
        Prepare = static gd => { AllBelieveInThePlayer(gd); Completed(gd, 56); },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkToTheMarkedPlace,
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>Every computer person believes in the player, likes the player and has the reserve for a visit.</summary>
    public static void AllBelieveInThePlayer(GameData gd)
    {
        for (int v = 1; v < gd.chara.Count; v++)
        {
            var c = gd.chara[v];
            c.i_trust[0] = 0.9f;
            c.friendship[0] = 0.8f;
            c.scenarioRes = 1f;
        }
    }

    /// <summary>
    /// Pyrel's first event: eight seats with Pyrel (8), Dovan (3) and Calder (9) among them, one AC adherent, Pyrel on
    /// the crew; Pyrel likes and trusts the player and has caught Calder lying. Nightfall of day 2.
    /// </summary>
    private static SceneStage PyrelFirst() => new()
    {
        ScenarioClass = "Pyrel1Scenario",
        Cast = [0, 11, 8, 3, 9, 1, 6, 4],
        Roles = [(8, Y.y_Murabito), (3, Y.y_Murabito), (9, Y.y_Murabito), (0, Y.y_Murabito), (1, Y.y_Uranai), (6, Y.y_Kyojin), (4, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Kyojin, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int p = gd.personFromId[8], liar = gd.personFromId[9];
            var pyrel = gd.chara[p];
            pyrel.friendship[0] = 0.3f;
            pyrel.i_trust[0] = 0.6f;
            pyrel.scenarioRes = 1f;
            pyrel.buf[11] = (ushort)(1 << liar);
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(7),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// The place behind the day's portraits: its picture loaded, then the background screen, which the morning's screens
    /// made before any place was current, made again over it.
    /// </summary>
    private static void PlaceBehind(byte place)
    {
        var sp = Data.sp;
        if (sp == null) return;
        sp.LoadPlace(place, true);
        sp.WaitLoad();
        sp.AddScript(_ =>
        {
            sp.RemoveScreen(0);
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
    }

    /// <summary>
    /// The vote of <paramref name="day"/> chose <paramref name="seat"/> alone: every other awake person voted for it, the
    /// after-vote scenario is open over the day's screens and the candidate row holds the seat.
    /// </summary>
    private static void VoteChose(GameData gd, int day, int seat)
    {
        for (int s = 0; s < gd.chara.Count; s++)
            if (gd.chara[s].doa == 0 && s != seat) gd.chara[s].tohyo_rireki[day - 1].Add((byte)seat);
        OpenAtMorning(gd, "RavudTohyogoScenario");
        gd.peopleFlg[1] = (ushort)(1 << seat);
        gd.clearKouho = false;
    }

    /// <summary>
    /// Opens a day scenario as the morning's selection does, before the stage enters its own state, over the day's
    /// screens (background, portraits, message window) that the morning frame would have put up.
    /// </summary>
    private static void OpenAtMorning(GameData gd, params string[] scenarioClasses)
    {
        var sp = Data.sp;
        if (sp != null)
        {
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, 20, true);
            sp.SetScreen(Setting.Screen.s_Interface, 50, true);
        }
        gd.SetState(GameData.gs_Morning);
        for (int i = 0; i < Data.Scenario.Length; i++)
        {
            var sc = Data.Scenario[i];
            if (sc != null && scenarioClasses.Contains(sc.GetType().Name) && sc.CanOpen(gd)) sc.Open(gd);
        }
    }

    /// <summary>
    /// The morning reports of day 2: the engineer (Vesa) and the doctor (Iko) have claimed, Drethmoor and LuNet
    /// vanished in the night (so the one-time hint shows on a fresh save), the engineer scanned Miro and the doctor
    /// found that Dovan, frozen the day before, was a Kelmir.
    /// </summary>
    private static SceneStage MorningReports() => new()
    {
        ScenarioClass = "RavudHoukokuScenario",
        Cast = [0, 11, 1, 2, 3, 4, 5, 13],
        Roles = [(0, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Reibai), (3, Y.y_Ravud), (11, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Reibai, 1), (Y.y_Ravud, 2)],
        State = GameData.gs_Report,
        Prepare = static gd =>
        {
            var img = gd.baseData;
            int eng = gd.personFromId[1], doc = gd.personFromId[2], gone1 = gd.personFromId[5], gone2 = gd.personFromId[13];
            int scanned = gd.personFromId[11], frozen = gd.personFromId[3];
            foreach (var (seat, role) in new[] { (eng, Y.y_Uranai), (doc, Y.y_Reibai) })
            {
                var c = gd.chara[seat];
                c.p_yaku = (int)role;
                Ravud.ClearTable(c.p_knowTable);
                Ravud.IsY((int)role, seat, c.p_knowTable);
            }
            foreach (int s in new[] { gone1, gone2 })
            {
                gd.chara[s].doa = (int)Setting.Doa.doa_Kamare;
                img.deadList[s] = 0;
            }
            gd.chara[frozen].doa = (int)Setting.Doa.doa_Shokei;
            img.shokeiList[frozen] = 0;
            gd.chara[eng].yaku_rireki[0].Add((byte)scanned);
            gd.chara[doc].yaku_rireki[0].Add((byte)(frozen | 0x10));
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
            gd.peopleFlg[5] = (ushort)((1 << eng) | (1 << doc));
            gd.makeRate = true;
            OpenAtMorning(gd, "RavudHoukokuScenario");
            PlaceBehind(0); // the main console, where the morning's screens stand in play
        },
        EndState = GameData.gs_Discussion,
    };

    /// <summary>
    /// The discussion of day 2 with nine people: Wylo (6) is widely resented, so the first phase opens with suspicions
    /// and their joiners; in the last phase (stage phase 5) the vote is called. Story flag 0x40000 skips the vouch hint.
    /// </summary>
    private static SceneStage Discussion() => new()
    {
        ScenarioClass = "RavudNormalScenario",
        Cast = [0, 11, 1, 2, 3, 6, 8, 13, 14],
        Roles = [(0, Y.y_Murabito), (1, Y.y_Uranai), (6, Y.y_Murabito), (3, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        State = GameData.gs_Discussion,
        Prepare = static gd =>
        {
            int wylo = gd.personFromId[6];
            gd.chara[wylo].hate = 0.95f;
            for (int s = 0; s < gd.chara.Count; s++)
            {
                if (s == wylo) continue;
                gd.chara[s].hate = 0.3f;
                gd.chara[s].friendship[wylo] = -0.6f;
                gd.chara[s].i_trust[wylo] = 0.2f;
                gd.chara[s].p_trust[wylo] = 0.3f;
            }
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
            gd.makeRate = true;
            OpenAtMorning(gd, "RavudNormalScenario");
            PlaceBehind(5); // the main console, where the crew gathers to talk
        },
    };

    /// <summary>
    /// After the vote of day 2: LuNet and Drethmoor are the candidates (one chosen each, or tied, by the stage's state:
    /// 16 decided, 17 tied, 18 tied again). With story flag 0x2000000 LuNet may plead before the cold sleep.
    /// </summary>
    private static SceneStage AfterTheVote() => new()
    {
        ScenarioClass = "RavudTohyogoScenario",
        Cast = [0, 11, 1, 2, 3, 13, 5, 8],
        Roles = [(0, Y.y_Murabito), (13, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        State = GameData.gs_VoteDecided,
        Prepare = static gd =>
        {
            int lunet = gd.personFromId[13], dreth = gd.personFromId[5];
            int d = gd.baseData.day - 1;
            for (int s = 0; s < gd.chara.Count; s++)
                gd.chara[s].tohyo_rireki[d].Add((byte)(s % 2 == 0 ? lunet : dreth));
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = (ushort)((1 << lunet) | (1 << dreth));
            gd.clearKouho = false;
            gd.chara[lunet].tkelm = 1f; // grown enough to plead
            OpenAtMorning(gd, "RavudTohyogoScenario");
            PlaceBehind(0); // the day's screens stand over the main console in play, as the morning put them up
        },
        EndState = GameData.gs_Night,
    };

    /// <summary>What the skills' day holds beside its usual people.</summary>
    private enum SkillDayShape
    {
        /// <summary>Vesa and Iko claim the engineer; Vesa announced Dovan hostile.</summary>
        Usual,
        /// <summary>Dovan claims the engineer as well (three claimers to line up) and the bug is dealt.</summary>
        Crowded,
        /// <summary>Vesa alone claims the engineer and announced Iko, the one Kelmir, hostile.</summary>
        Reported,
        /// <summary>
        /// Vesa alone claims the engineer and has found Iko, the one Kelmir, without saying so yet, and the bug is dealt:
        /// freezing the last Kelmir now would hand the loop to the bug.
        /// </summary>
        ScannedWithBug,
    }

    /// <summary>
    /// A discussion on day 3 with every skill learned by the player and open to all: Vesa and Iko both claim the
    /// engineer (so their claimers can be lined up), Vesa announced Dovan hostile on day 2 (so a vote can be called on him),
    /// and the discussion runs beside the skills. The player's picks choose the skills to show. The other shapes
    /// give the computer persons the grounds of the line-up, the vote call and the plea not to vote.
    /// </summary>
    private static SceneStage SkillDay(bool accused, SkillDayShape shape = SkillDayShape.Usual) => new()
    {
        ScenarioClass = "RavudSkillScenario",
        Cast = [0, 11, 1, 2, 3, 4, 5, 9, 13],
        Roles = [(0, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Murabito)],
        RoleCounts = shape is SkillDayShape.Crowded or SkillDayShape.ScannedWithBug
            ? [(Y.y_Uranai, 1), (Y.y_Ravud, 1), (Y.y_Fox, 1)]
            : [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        Day = 3,
        State = GameData.gs_Discussion,
        SceAllFlg = GameData.saf_SayHumanOpen | GameData.saf_SmallTalkOpen | GameData.saf_VoteCallOpen | GameData.saf_DontVoteOpen,
        Aim = false,
        Prepare = gd =>
        {
            var player = gd.chara[0];
            player.allFlg = ulong.MaxValue;
            var me = Data.Chara[player.id];
            if (me.abil != null) for (int a = 0; a < me.abil.Count; a++) me.abil[a] = 1f;
            int vesa = gd.personFromId[1], iko = gd.personFromId[2], dovan = gd.personFromId[3];
            bool reported = shape is SkillDayShape.Reported or SkillDayShape.ScannedWithBug;
            int[] claimers = shape switch
            {
                SkillDayShape.Crowded => [vesa, iko, dovan],
                SkillDayShape.Usual => [vesa, iko],
                _ => [vesa],
            };
            if (reported)
            {
                // Vesa's claim as the discussion of day 1 settled it, with everyone awake: held for certain.
                gd.baseData.day = 1;
                Loopship.Game.Discussion.RavudNormalScenario.DeclareClaim(vesa, (int)Y.y_Uranai);
                Loopship.Game.Discussion.RavudNormalScenario.SettleClaim(vesa, (int)Y.y_Uranai, 0, 0);
                ScenarioEngineObj.MakeRateTables(gd);
                gd.baseData.day = 3;
                // Her scan of Iko: reported, it convinced everyone; kept to herself, only she knows.
                for (int s = 0; s < gd.chara.Count; s++)
                    if (s == vesa || (s != iko && shape == SkillDayShape.Reported))
                        Ravud.IsY((int)Y.y_Ravud, iko, gd.chara[s].i_knowTable);
                // The others have come to distrust Iko, so the vote may well fall on him.
                for (int s = 0; s < gd.chara.Count; s++)
                    if (s != iko) gd.chara[s].p_trust[iko] = 0.2f;
                gd.chara[vesa].i_trust[iko] = 0.05f;
            }
            else
                foreach (int seat in claimers)
                {
                    var c = gd.chara[seat];
                    c.p_yaku = (int)Y.y_Uranai;
                    Ravud.ClearTable(c.p_knowTable);
                    Ravud.IsY((int)Y.y_Uranai, seat, c.p_knowTable);
                }
            // announced on day 2: Dovan (or, with Vesa the one claimer, Iko) is a Kelmir
            if (shape != SkillDayShape.ScannedWithBug) gd.chara[vesa].yaku_rireki[1].Add((byte)((reported ? iko : dovan) | 0x10 | 0x80));
            else gd.chara[vesa].yaku_rireki[1].Add((byte)(iko | 0x10));
            if (accused && !reported) Accused(gd, vesa, iko);
            if (accused && reported) AllSkillsReached(gd);
            gd.MakeReportedList();
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
            gd.makeRate = true;
            OpenAtMorning(gd, "RavudNormalScenario", "RavudSkillScenario", "RavudTohyogoScenario");
            PlaceBehind(5); // the main console, where the crew gathers to talk
        },
    };

    /// <summary>
    /// The skills' day where the accused answer with their own skills: every computer person reaches every skill of
    /// its repertoire; Iko, the false engineer, resents Vesa, the true one, who knows Iko's claim is false (so Vesa can
    /// warn everyone against him); the crew trusts Iko and Iko is fond of Calder (4) and Fenna (9), so an accused Iko
    /// can appeal to sympathy or call on a friend; and everyone distrusts the player, who is the one suspected.
    /// </summary>
    private static void Accused(GameData gd, int vesa, int iko)
    {
        AllSkillsReached(gd);
        var k = gd.chara[iko];
        gd.chara[vesa].friendship[iko] = -0.9f;
        k.i_trust[vesa] = 0.05f;
        k.p_trust[vesa] = 0.1f;
        k.friendship[vesa] = -0.9f;
        for (int s = 0; s < gd.chara.Count; s++)
        {
            if (s != vesa) gd.chara[s].p_trust[vesa] = 0.85f;
            if (s == iko) continue;
            gd.chara[s].p_trust[iko] = 0.85f;
            gd.chara[s].i_trust[iko] = 0.8f;
            k.friendship[s] = 0.8f;
            k.i_trust[s] = s == vesa ? 0.05f : 0.9f;
            if (s == 0) continue;
            gd.chara[s].i_trust[0] = 0.15f;
            gd.chara[s].p_trust[0] = 0.2f;
            gd.chara[s].friendship[0] = -0.6f;
        }
    }

    /// <summary>Every computer person of the stage reaches every skill of its repertoire.</summary>
    private static void AllSkillsReached(GameData gd)
    {
        for (int s = 1; s < gd.chara.Count; s++)
        {
            int id = gd.chara[s].id;
            var cd = Data.Chara[id];
            if (cd.abil is null) continue;
            cd.abil = Enumerable.Repeat(1f, cd.abil.Count).ToList();
            if (cd.abilMax != null) cd.abilMax = Enumerable.Repeat(1f, cd.abilMax.Count).ToList();
            Data.Chara[id] = cd;
        }
    }

    // ---- the loop-end scenes ----------------------------------------------------------------------------------------------

    /// <summary>
    /// A decided loop on day 3: the people of <paramref name="asleep"/> (character ids) put to cold sleep, so the end
    /// test gives the outcome the scene is for. The stage starts at nightfall (or, with <paramref name="morning"/>, in
    /// the morning, before the day's screens are up), whose frame finds the loop decided; the scene is over at the result. The loop
    /// is number <paramref name="loop"/>; <paramref name="aim"/> aims it at the scene (no rarity roll).
    /// </summary>
    private static SceneStage LoopEnd(string cls, int[] cast, (int, Y)[] roles, (Y, int)[] counts, int[] asleep,
        bool morning, Action<GameData>? also = null, int loop = 14, bool aim = false) => new()
    {
        ScenarioClass = cls,
        Loop = loop,
        Cast = cast,
        Roles = roles,
        RoleCounts = counts,
        Day = 3,
        State = morning ? GameData.gs_Morning : GameData.gs_Night,
        Aim = aim,
        Prepare = gd =>
        {
            foreach (int id in asleep)
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
                gd.baseData.shokeiList[s] = 0;
            }
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
            also?.Invoke(gd);
        },
        EndState = GameData.gs_Result,
    };

    /// <summary>
    /// The crew's win: Iko, the Kelmir, asleep; Miro the player's cooperation partner, Vesa and Dovan awake on the crew.
    /// </summary>
    private static SceneStage CrewWin() => LoopEnd("REHumanScenario", [0, 11, 1, 2, 3, 4],
        [(0, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (11, Y.y_Murabito), (3, Y.y_Murabito), (4, Y.y_Murabito)],
        [(Y.y_Uranai, 1), (Y.y_Ravud, 1)], [2], morning: false,
        static gd => gd.chara[0].buf[7] = (ushort)(1 << gd.personFromId[11]));

    /// <summary>The crew's win with Miro, the player's partner, the only crew member awake besides the player.</summary>
    private static SceneStage CrewWinAlone() => LoopEnd("REHumanScenario", [0, 11, 1, 2, 3],
        [(0, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (11, Y.y_Murabito), (3, Y.y_Murabito)],
        [(Y.y_Uranai, 1), (Y.y_Ravud, 1)], [1, 2, 3], morning: false,
        static gd => gd.chara[0].buf[7] = (ushort)(1 << gd.personFromId[11]));

    /// <summary>
    /// The crew's win with Dovan the player's partner and Miro the only other crew member awake, so she speaks second;
    /// her friendship to the player is <paramref name="friendship"/>.
    /// </summary>
    private static SceneStage CrewWinMiroSecond(float friendship) => LoopEnd("REHumanScenario", [0, 11, 1, 2, 3, 4],
        [(0, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (11, Y.y_Murabito), (3, Y.y_Murabito), (4, Y.y_Murabito)],
        [(Y.y_Uranai, 1), (Y.y_Ravud, 1)], [1, 2, 4], morning: false,
        gd =>
        {
            gd.chara[0].buf[7] = (ushort)(1 << gd.personFromId[3]);
            gd.chara[gd.personFromId[11]].friendship[0] = friendship;
        });

    /// <summary>The Kelmir's win over a human player: Dovan the Kelmir awake beside the player, the rest asleep.</summary>
    private static SceneStage KelmirWin() => LoopEnd("REHumanMakeScenario", [0, 11, 1, 3, 4],
        [(0, Y.y_Murabito), (1, Y.y_Uranai), (3, Y.y_Ravud), (11, Y.y_Murabito), (4, Y.y_Murabito)],
        [(Y.y_Uranai, 1), (Y.y_Ravud, 1)], [1, 4, 11], morning: false);

    /// <summary>The Kelmir's win with the player their AC adherent: Fenna the Kelmir, morning end.</summary>
    private static SceneStage AdherentWin() => LoopEnd("REAcScenario", [0, 11, 1, 4, 6],
        [(0, Y.y_Kyojin), (1, Y.y_Uranai), (4, Y.y_Ravud), (11, Y.y_Murabito), (6, Y.y_Murabito)],
        [(Y.y_Uranai, 1), (Y.y_Kyojin, 1), (Y.y_Ravud, 1)], [1, 6, 11], morning: true);

    /// <summary>The bug's win over a human player: Miro the bug outlived Dovan, the Kelmir; night end.</summary>
    private static SceneStage BugWin() => LoopEnd("REBugScenario", [0, 11, 1, 3, 4, 6],
        [(0, Y.y_Murabito), (1, Y.y_Uranai), (3, Y.y_Ravud), (11, Y.y_Fox), (4, Y.y_Murabito), (6, Y.y_Murabito)],
        [(Y.y_Uranai, 1), (Y.y_Ravud, 1), (Y.y_Fox, 1)], [1, 3, 4, 6], morning: false);

    /// <summary>The bug's win with Fenna the bug: she outlived Dovan, the Kelmir; Miro awake on the crew; night end.</summary>
    private static SceneStage BugWinFenna() => LoopEnd("REBugScenario", [0, 11, 1, 3, 4, 6],
        [(0, Y.y_Murabito), (1, Y.y_Uranai), (3, Y.y_Ravud), (11, Y.y_Murabito), (4, Y.y_Fox), (6, Y.y_Murabito)],
        [(Y.y_Uranai, 1), (Y.y_Ravud, 1), (Y.y_Fox, 1)], [1, 3, 6], morning: false);

    /// <summary>The win of the player's Kelmir: Dovan and Calder the player's fellow Kelmir, Wylo lost; morning end.</summary>
    private static SceneStage KelmirWinWithPlayer() => LoopEnd("REKelmScenario", [0, 11, 1, 3, 9, 6, 4],
        [(0, Y.y_Ravud), (3, Y.y_Ravud), (9, Y.y_Ravud), (6, Y.y_Ravud), (1, Y.y_Uranai), (11, Y.y_Murabito), (4, Y.y_Murabito)],
        [(Y.y_Uranai, 1), (Y.y_Ravud, 4)], [6, 4, 1], morning: true);

    /// <summary>A one-line description for the hosts' help.</summary>
    public static string Describe()
        => string.Join(", ", Known.OrderBy(k => k, StringComparer.Ordinal).Select(k => k.ToString(CultureInfo.InvariantCulture)));
}
