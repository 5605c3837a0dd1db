using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Nirel's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// The cast of Nirel's first event: six seats with Nirel (12) and Dovan (3) on the crew, Calder (9) the bug, Miro
    /// (11, always aboard) and the Kelmir <paramref name="kelmir"/> (Fenna 4, Iko 2, Ardo 10, or Miro himself, Fenna
    /// then on the crew).
    /// </summary>
    private static int[] NirelCast(int kelmir) => [0, 12, 3, 9, kelmir == 11 ? 4 : kelmir, 11];

    private static (int, Y)[] NirelRoles(int kelmir)
        => [(0, Y.y_Murabito), (12, Y.y_Murabito), (3, Y.y_Murabito), (9, Y.y_Fox), (kelmir, Y.y_Ravud)];

    /// <summary>Nirel likes the player and believes the player's claim; Dovan is unsure of her; whole appetites.</summary>
    private static void NirelAndDovan(GameData gd)
    {
        int nirel = gd.personFromId[12], dovan = gd.personFromId[3];
        gd.chara[nirel].friendship[0] = 0.2f;
        gd.chara[dovan].i_trust[nirel] = 0.6f;
        foreach (var c in gd.chara) c.scenarioRes = 1f;
        gd.RemakePeopleFlg();
        gd.peopleFlg[1] = gd.peopleFlg[0];
        Ravud.MakeYakuAliveNum(gd);
    }

    /// <summary>
    /// Nirel's first event in the day's discussion: the cast of <see cref="NirelCast"/>, the event opened that morning
    /// beside the discussion's own scenarios, day 2 at the first phase in which her word may come (the phase count less
    /// three); with <paramref name="kelmir"/> Miro, she has been exposed. The stage plays on; the tests stop it once the
    /// word is said.
    /// </summary>
    private static SceneStage NirelFirstWord(int kelmir) => new()
    {
        ScenarioClass = "Nirel1Scenario",
        Cast = NirelCast(kelmir),
        Roles = NirelRoles(kelmir),
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1), (Y.y_Fox, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        State = GameData.gs_Discussion,
        Phase = 2,
        Prepare = gd =>
        {
            NirelAndDovan(gd);
            if (kelmir == 11) gd.peopleFlg[9] |= (ushort)(1 << gd.personFromId[11]);
            gd.makeRate = true;
            OpenAtMorning(gd, "RavudNormalScenario", "RavudSkillScenario", "Nirel1Scenario");
            PlaceBehind(5); // the main console, where the crew gathers to talk
        },
    };

    /// <summary>
    /// Nirel's first event at nightfall of day 2: the cast of <see cref="NirelCast"/> with Miro, the event opened that
    /// morning and the loop's call not to vote made (by her word with <paramref name="word"/>, else by her own use of the
    /// skill). Night falls into free time and the player walks into the water-quality room.
    /// </summary>
    private static SceneStage NirelFirstNight(bool word) => new()
    {
        ScenarioClass = "Nirel1Scenario",
        Cast = NirelCast(4),
        Roles = NirelRoles(4),
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1), (Y.y_Fox, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Prepare = gd =>
        {
            NirelAndDovan(gd);
            OpenAtMorning(gd, "Nirel1Scenario");
            var sd = gd.sceOn[^1];
            if (word)
            {
                sd.flg |= 0x1000;
                gd.baseData.sce_all_flg |= GameData.saf_DontVoteOpen;
            }
            gd.sceOn[^1] = sd;
            gd.baseData.sce_flg |= GameData.sf_DontVoteClosed;
            gd.setBias = true;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(22),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// The cast of Nirel's second event: seven seats with Nirel (12) the bug, Drethmoor (5), Fenna (4), Telvari (14)
    /// and Miro (11) on the crew, Dovan (3) and Calder (9) the Kelmir.
    /// </summary>
    private static readonly int[] s_nirel2Cast = [0, 12, 5, 4, 14, 11, 3, 9];

    private static readonly (int, Y)[] s_nirel2Roles =
        [(0, Y.y_Murabito), (12, Y.y_Fox), (5, Y.y_Murabito), (4, Y.y_Murabito), (14, Y.y_Murabito), (11, Y.y_Uranai),
         (3, Y.y_Ravud), (9, Y.y_Ravud)];

    /// <summary>Nirel and Drethmoor believe in each other and the player, like one another, and he trusts her in public.</summary>
    private static void NirelAndDreth(GameData gd)
    {
        int nirel = gd.personFromId[12], dreth = gd.personFromId[5];
        var n = gd.chara[nirel];
        var d = gd.chara[dreth];
        n.friendship[0] = 0.3f;
        n.friendship[dreth] = 0.3f;
        d.friendship[nirel] = 0.3f;
        d.p_trust[nirel] = 0.5f;
        foreach (var c in gd.chara) c.scenarioRes = 1f;
    }

    /// <summary>
    /// Nirel's second event in the free time of day 2's night: the cast of <see cref="s_nirel2Cast"/>, the event opened
    /// that morning, the two on good terms and the player unsure who the bug is. The player walks into the lobby. (The
    /// stage starts after the night's save: the fixture's reload does not rebuild the rates a load rebuilds in play.)
    /// </summary>
    private static SceneStage NirelSecondLobby() => new()
    {
        ScenarioClass = "Nirel2Scenario",
        Cast = s_nirel2Cast,
        Roles = s_nirel2Roles,
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2), (Y.y_Fox, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Prepare = static gd =>
        {
            NirelAndDreth(gd);
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
            OpenAtMorning(gd, "Nirel2Scenario");
            // Nightfall frees every place and takes the day's screens down.
            gd.SetState(GameData.gs_Night);
            foreach (uint layer in new uint[] { 0, SceneKit.Portraits, SceneKit.WindowLayer }) Data.sp?.RemoveScreen(layer);
            gd.setBias = true;
        },
        State = GameData.gs_FreeTime,
        Moves = { [GameData.gs_FreeTime] = WalkInto(15) },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Nirel's second event at the loop's end: nightfall of day 3 with only the player, Nirel (the bug), Dovan and
    /// Calder (the Kelmir) awake, so the night's end test finds the bug's win. With <paramref name="sameLoop"/> the
    /// lobby scene played on an earlier night of this loop (the record open, the loop's exclusive mark held), else in an
    /// earlier loop (the event opens at the loop's end); with <paramref name="noKelmir"/> the Kelmir are asleep too.
    /// </summary>
    private static SceneStage NirelSecondEnd(bool sameLoop, bool noKelmir) => new()
    {
        ScenarioClass = "Nirel2Scenario",
        Loop = 30,
        Cast = s_nirel2Cast,
        Roles = s_nirel2Roles,
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2), (Y.y_Fox, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = 3,
        Prepare = gd =>
        {
            var img = gd.baseData;
            int sid = For("Nirel2Scenario")!.ScenarioId;
            img.sce_ind_flg[sid] |= 0x101;
            NirelAndDreth(gd);
            if (sameLoop)
            {
                OpenAtMorning(gd, "Nirel2Scenario");
                var sd = gd.sceOn[^1];
                sd.flg |= 0x4000 | ScenarioContents.sof_Begun;
                gd.sceOn[^1] = sd;
                img.sce_flg |= GameData.sf_EventRunning;
            }
            int[] asleep = noKelmir ? [5, 4, 14, 11, 3, 9] : [5, 4, 14, 11];
            foreach (int id in asleep)
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
                img.shokeiList[s] = 0;
            }
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
            gd.setBias = true;
        },
        EndState = GameData.gs_Result,
    };
}
