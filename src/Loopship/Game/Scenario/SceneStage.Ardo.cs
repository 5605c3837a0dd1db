using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Ardo's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Ardo's first event: eight seats with Ardo (10), Vesa (1) and Iko (2) on the crew, the Kelmir Drethmoor; the
    /// player, Vesa and Iko publicly believe in and trust one another (themselves too), Vesa and Iko like each other.
    /// Nightfall of day 2; the player walks into the power room.
    /// </summary>
    private static SceneStage ArdoFirst() => new()
    {
        ScenarioClass = "Ardo1Scenario",
        Cast = [0, 11, 10, 1, 2, 3, 5, 7],
        Roles = [(10, Y.y_Murabito), (1, Y.y_Murabito), (2, Y.y_Murabito), (0, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int vesa = gd.personFromId[1], iko = gd.personFromId[2], ardo = gd.personFromId[10];
            TrustAmong(gd, [0, vesa, iko], withSelf: true);
            gd.chara[vesa].friendship[iko] = 0.4f;
            gd.chara[iko].friendship[vesa] = 0.4f;
            gd.chara[ardo].scenarioRes = 1f;
            gd.chara[vesa].scenarioRes = 1f;
            gd.chara[ardo].friendship[0] = 0.3f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(10),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>The kinds of stage of Ardo's second event.</summary>
    public enum ArdoSecondAt
    {
        /// <summary>The first morning: the event opens in the engine's selection and the quarrel plays.</summary>
        Morning,
        /// <summary>Nightfall of day 1, the event opened that morning as the engine opens it; the player walks into
        /// the room taken tonight.</summary>
        Night,
        /// <summary>Nightfall of day 3 with the Kelmir of the two asleep: the crew has won.</summary>
        CrewWin,
    }

    /// <summary>
    /// Ardo's second event: eight seats with Ardo (10) and Fenna (4), one of them the one Kelmir
    /// (<paramref name="ardoKelmir"/>: Ardo) and the other and the player on the crew; the player knows Ardo's special
    /// notes 1 and 2, and the event's own word of the save holds <paramref name="seen"/>. Fenna regards the player at
    /// <paramref name="fennaFriend"/>, the player is of sex <paramref name="sex"/>.
    /// </summary>
    private static SceneStage ArdoSecond(ArdoSecondAt at, bool ardoKelmir, ushort seen, float fennaFriend = 0.6f,
        byte sex = 0) => new()
    {
        ScenarioClass = "Ardo2Scenario",
        Loop = 40, // past the scripted loops, which own their loops
        // Miro's once-per-save talk on the role claim, which would take a late loop's free time, and Fenna's own night in
        // the lab, which her regard for the player would open and which takes the lab before Ardo's event can
        CompletedBefore = [56, 122],
        Cast = [0, 11, 10, 4, 1, 2, 3, 5],
        Roles = ardoKelmir
            ? [(0, Y.y_Murabito), (10, Y.y_Ravud), (4, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Uranai)]
            : [(0, Y.y_Murabito), (10, Y.y_Murabito), (4, Y.y_Ravud), (11, Y.y_Murabito), (1, Y.y_Uranai)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Day = at switch { ArdoSecondAt.Morning or ArdoSecondAt.Night => 1, _ => 3 },
        State = at == ArdoSecondAt.Morning ? GameData.gs_Morning : GameData.gs_Night,
        Prepare = gd =>
        {
            var img = gd.baseData;
            int ardo = gd.personFromId[10], fenna = gd.personFromId[4];
            int sid = For("Ardo2Scenario")!.ScenarioId;
            foreach (var c in gd.chara) c.scenarioRes = 1f;
            gd.chara[ardo].allFlg |= 0x6;
            gd.chara[ardo].friendship[0] = 0.3f;
            gd.chara[fenna].friendship[0] = fennaFriend;
            img.pellSex = sex;
            if (Data.Chara.Length > 0) Data.Chara[0].sex = sex;
            img.sce_ind_flg[sid] |= seen;
            if (at == ArdoSecondAt.Morning) return;
            // The first morning: the event opens as the engine's selection opens it (the scene, when it was new,
            // played that morning).
            int day = img.day;
            img.day = 1;
            gd.SetState(GameData.gs_Morning);
            var sc = Data.Scenario[sid];
            if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Ardo's second event did not open on day 1");
            var sd = gd.sceOn[^1];
            if ((seen & 0x100) == 0)
            {
                sd.flg |= 0x1000 | ScenarioContents.sof_Begun;
                img.sce_ind_flg[sid] |= 0x101;
            }
            gd.sceOn[^1] = sd;
            img.day = (byte)day;
            if (at == ArdoSecondAt.CrewWin)
            {
                int kelmir = ardoKelmir ? ardo : fenna;
                gd.chara[kelmir].doa = (int)Setting.Doa.doa_Shokei;
                img.shokeiList[kelmir] = 1;
            }
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
            gd.setBias = true;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkToTheRoomOf(10, 4),
        },
        EndState = at switch
        {
            ArdoSecondAt.Morning => GameData.gs_Discussion,
            ArdoSecondAt.Night => GameData.gs_SelectEngineer,
            _ => GameData.gs_Result,
        },
    };

    /// <summary>
    /// Ardo's third event: eight seats with Quorl (7), Ardo (10) and Miro (11) on the crew, the Kelmir Drethmoor; the
    /// player knows Ardo's special note 3, Ardo likes the player and has grown enough to blur a matter, and the player,
    /// Quorl, Ardo and Miro publicly believe in and trust one another. Nightfall of day 2; the player walks into the
    /// lobby.
    /// </summary>
    private static SceneStage ArdoThird() => new()
    {
        ScenarioClass = "Ardo3Scenario",
        Cast = [0, 11, 10, 7, 1, 2, 3, 5],
        Roles = [(10, Y.y_Murabito), (7, Y.y_Murabito), (11, Y.y_Murabito), (0, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int quorl = gd.personFromId[7], ardo = gd.personFromId[10], miro = gd.personFromId[11];
            TrustAmong(gd, [0, quorl, ardo, miro], withSelf: false);
            var a = gd.chara[ardo];
            a.allFlg |= 1UL << 3;
            a.kelm = 0.7f;
            gd.CalKelm(ardo);
            a.friendship[0] = 0.5f;
            a.scenarioRes = 1f;
            gd.chara[quorl].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(15),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Ardo's fourth event: eight seats with Ardo (10), Miro (11) and Telvari (14) on the crew, the Kelmir Drethmoor
    /// (Miro the Kelmir with <paramref name="miroKelmir"/>), the bug's story over and Telvari's special note 4 known.
    /// With <paramref name="done"/> 0 the first night (day 2); otherwise the event is under way since the first meeting
    /// (and the second with its mark), the record open as the meetings left it, and it is the next night. The seats of
    /// <paramref name="attacked"/> (character ids) were taken in the night before. The player walks into the lounge.
    /// </summary>
    private static SceneStage ArdoFourth(ushort done, int[] attacked, bool miroKelmir = false) => new()
    {
        ScenarioClass = "Ardo4Scenario",
        Cast = [0, 11, 10, 14, 1, 2, 3, 5],
        Roles = miroKelmir
            ? [(10, Y.y_Murabito), (11, Y.y_Ravud), (14, Y.y_Murabito), (0, Y.y_Murabito), (5, Y.y_Murabito)]
            : [(10, Y.y_Murabito), (11, Y.y_Murabito), (14, Y.y_Murabito), (0, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = done == 0 ? 2 : (done & 0x4000) == 0 ? 3 : 4,
        Prepare = gd =>
        {
            var img = gd.baseData;
            int ardo = gd.personFromId[10], miro = gd.personFromId[11], telv = gd.personFromId[14];
            gd.chara[telv].allFlg |= 1UL << 4;
            if (done != 0)
            {
                OpenCast(gd, "Ardo4Scenario", ardo, miro, (ushort)(ScenarioContents.sof_Begun | done));
                img.sce_flg |= GameData.sf_EventRunning;
                gd.chara[ardo].scenarioFlg |= 1;
                gd.chara[miro].scenarioFlg |= 1;
                gd.setBias = true;
            }
            foreach (int id in attacked)
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Kamare;
                img.deadList[s] = (byte)(img.day - 1);
            }
            gd.RemakePeopleFlg();
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(12),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>The player walks into the room an event took tonight for one of the characters <paramref name="ids"/>
    /// (the move map's mark with that person's seat), once one is taken; other events' rooms are passed by.</summary>
    public static Func<GameData, bool> WalkToTheRoomOf(params int[] ids) => gd =>
    {
        foreach (int id in ids)
        {
            int seat = (uint)id < (uint)gd.personFromId.Length ? gd.personFromId[id] : -1;
            if (seat < 0) continue;
            int place = Array.IndexOf(gd.placeUsed, (byte)(seat | 0x80));
            if (place >= 0) return WalkInto((byte)place)(gd);
        }
        return false;
    };

    /// <summary>Each of <paramref name="seats"/> publicly trusts (0.7) each other one, and with <paramref name="withSelf"/>
    /// itself too. Their belief in one another is the loop's own: the rates the rebuild draws from what they know.</summary>
    public static void TrustAmong(GameData gd, int[] seats, bool withSelf)
    {
        foreach (int a in seats)
            foreach (int b in seats)
            {
                if (a == b && !withSelf) continue;
                gd.chara[a].p_trust[b] = 0.7f;
            }
    }
}
