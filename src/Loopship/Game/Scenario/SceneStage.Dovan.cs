using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Dovan's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Dovan's first event: eight seats with Dovan (3), Iko (2) and Miro (11) on the crew, Fenna (4) the Kelmir; Iko
    /// likes Dovan and the player. Nightfall of day 2; the player walks to the shower room.
    /// </summary>
    private static SceneStage DovanFirst() => new()
    {
        ScenarioClass = "Dovan1Scenario",
        Cast = [0, 11, 3, 2, 1, 4, 5, 9],
        Roles = [(0, Y.y_Murabito), (3, Y.y_Murabito), (2, Y.y_Murabito), (4, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int dovan = gd.personFromId[3], iko = gd.personFromId[2];
            gd.chara[iko].friendship[dovan] = 0.4f;
            gd.chara[iko].friendship[0] = 0.3f;
            gd.chara[dovan].friendship[iko] = 0.2f;
            gd.chara[dovan].friendship[0] = 0.3f;
            foreach (var c in gd.chara) c.scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(18),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// One of Dovan's talks in private room 4 (his second to fourth events): <paramref name="cast"/> with Dovan (3) on
    /// the crew and Fenna (4) the Kelmir, the loop dealing <paramref name="counts"/>; Dovan likes (0.4) and trusts (0.7)
    /// the player and holds his marks of bits 32 to <paramref name="marks"/> - 1 (none when 32). Nightfall of day 2; the
    /// player walks to private room 4. The talks his marks stand for are completed in the save.
    /// </summary>
    private static SceneStage DovanRoom(string scenarioClass, int[] cast, (Y, int)[] counts, int marks) => new()
    {
        ScenarioClass = scenarioClass,
        Cast = cast,
        Roles = [(0, Y.y_Murabito), (3, Y.y_Murabito), (4, Y.y_Ravud)],
        RoleCounts = counts,
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Prepare = gd =>
        {
            int dovan = gd.personFromId[3];
            var d = gd.chara[dovan];
            d.friendship[0] = 0.4f;
            d.i_trust[0] = 0.7f;
            for (int b = 32; b < marks; b++)
            {
                d.allFlg |= 1UL << b;
                gd.baseData.s_chara_all_flg[3] |= 1UL << b;
                // the talk that set the mark is done in the save (looked up now: the engine's slots are filled by then)
                gd.baseData.sce_ind_flg[IdOf(s_dovanTalks[b - 32])] |= 0x2;
            }
            foreach (var c in gd.chara) c.scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(29),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    private static readonly string[] s_dovanTalks = ["Dovan2Scenario", "Dovan3Scenario", "Dovan4Scenario", "Dovan5Scenario"];

    private static SceneStage DovanSecond()
        => DovanRoom("Dovan2Scenario", [0, 11, 3, 1, 2, 4, 5, 9], [(Y.y_Uranai, 1), (Y.y_Ravud, 1)], 32);

    private static SceneStage DovanThird()
        => DovanRoom("Dovan3Scenario", [0, 11, 3, 1, 2, 4, 5, 9, 6],
            [(Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Fox, 1), (Y.y_Ravud, 1)], 33);

    private static SceneStage DovanFourth()
        => DovanRoom("Dovan4Scenario", [0, 11, 3, 1, 2, 4, 5, 9, 6],
            [(Y.y_Uranai, 1), (Y.y_Kyojin, 1), (Y.y_Fox, 1), (Y.y_Ravud, 1)], 34);

    /// <summary>
    /// Dovan's sixth event: the nine of his third with a bug, an engineer and the Kelmir dealt, his second and third
    /// talks done and grown enough to call for freezing them all; Vesa (1), Iko (2) and Drethmoor (5) all claim to be the engineer, none of them beyond doubt.
    /// </summary>
    private static SceneStage DovanSixth()
    {
        var stage = DovanRoom("Dovan6Scenario", [0, 11, 3, 1, 2, 4, 5, 9, 6], [(Y.y_Uranai, 1), (Y.y_Fox, 1), (Y.y_Ravud, 1)], 34);
        var marks = stage.Prepare!;
        stage.Prepare = gd =>
        {
            marks(gd);
            // Grown enough to call for freezing them all himself (kept in the save as his growth).
            int dovan = gd.personFromId[3];
            gd.chara[dovan].kelm = 0.7f;
            gd.CalKelm(dovan);
            foreach (int id in new[] { 1, 2, 5 })
            {
                int seat = gd.personFromId[id];
                var c = gd.chara[seat];
                c.p_yaku = (int)Y.y_Uranai;
                Ravud.ClearTable(c.p_knowTable);
                Ravud.IsY((int)Y.y_Uranai, seat, c.p_knowTable);
            }
            gd.makeRate = true;
            Ravud.MakeYakuAliveNum(gd);
        };
        return stage;
    }

    /// <summary>
    /// Dovan's fifth event: all fifteen aboard with a doctor dealt, Dovan holding his first three marks and his special
    /// note 2 (his second to fourth talks done).
    /// </summary>
    private static SceneStage DovanFifth()
    {
        var stage = DovanRoom("Dovan5Scenario", [0, 11, 3, 1, 2, 4, 5, 6, 7, 8, 9, 10, 12, 13, 14],
            [(Y.y_Uranai, 1), (Y.y_Reibai, 1), (Y.y_Ravud, 2)], 35);
        var marks = stage.Prepare!;
        stage.Prepare = gd =>
        {
            marks(gd);
            gd.chara[gd.personFromId[3]].allFlg |= 1UL << 2;
            gd.baseData.s_chara_all_flg[3] |= 1UL << 2;
            gd.CalKelm(gd.personFromId[3]);
        };
        return stage;
    }

    /// <summary>How far Dovan's seventh event has come when its stage starts.</summary>
    public enum DovanSeventhShape
    {
        /// <summary>The event opens tonight; the player walks into the infirmary.</summary>
        First,
        /// <summary>The first meeting was answered yesterday night; the player walks into private room 4.</summary>
        Second,
        /// <summary>A later loop of a save that has seen the second meeting; the player walks into private room 4.</summary>
        Later,
        /// <summary>Both meetings have played in this loop; the player talks with Dovan in free time.</summary>
        Talk,
        /// <summary>As <see cref="Talk"/>, but the player talks with Vesa (1).</summary>
        TalkOther,
        /// <summary>Both meetings have played and the Kelmir is frozen: tonight the crew wins.</summary>
        Ending,
        /// <summary>As <see cref="Ending"/>, with a player who has learned to bow to the floor and can.</summary>
        EndingKowtow,
    }

    /// <summary>
    /// Dovan's seventh event: eight seats with Dovan (3) and the player on the crew, Miro (11) the engineer and Fenna (4)
    /// the Kelmir; Dovan holds the marks of his second to fifth talks (done in the save), likes (0.4) and trusts (0.7) the
    /// player, and Calder's fourth event has played. Nightfall of day 2 (day 3 for the ending, Fenna frozen); the talk
    /// with five of them.
    /// </summary>
    private static SceneStage DovanSeventh(DovanSeventhShape shape)
    {
        // For the talk, five seats: the night's free-time talks then put every other person somewhere, Dovan too.
        bool talk = shape is DovanSeventhShape.Talk or DovanSeventhShape.TalkOther;
        bool ending = shape is DovanSeventhShape.Ending or DovanSeventhShape.EndingKowtow;
        int[] cast = talk ? [0, 11, 3, 1, 4] : [0, 11, 3, 1, 2, 4, 5, 9];
        var stage = DovanRoom("Dovan7Scenario", cast, [(Y.y_Uranai, 1), (Y.y_Ravud, 1)], 36);
        stage.Roles = [(0, Y.y_Murabito), (3, Y.y_Murabito), (11, Y.y_Uranai), (4, Y.y_Ravud)];
        stage.SceAllFlg |= GameData.saf_Calder4Done;
        if (ending) stage.Day = 3;
        var marks = stage.Prepare!;
        stage.Prepare = gd =>
        {
            marks(gd);
            int sid = IdOf("Dovan7Scenario");
            var img = gd.baseData;
            if (shape is DovanSeventhShape.Later) img.sce_ind_flg[sid] |= 0x1 | 0x200 | 0x400;
            if (shape is DovanSeventhShape.Second || talk || ending)
            {
                img.sce_ind_flg[sid] |= (ushort)(0x1 | 0x200 | (shape == DovanSeventhShape.Second ? 0 : 0x400));
                ushort held = shape == DovanSeventhShape.Second ? (ushort)0x2000 : (ushort)0x6000;
                OpenDovanSeventh(gd, sid, held);
            }
            if (shape == DovanSeventhShape.EndingKowtow)
            {
                const int skill = (int)Setting.SkillList.sk_Stealth_Dogeza;
                gd.chara[0].allFlg |= 1UL << skill;
                img.s_chara_all_flg[0] |= 1UL << skill;
                int abil = Setting.SkillNeedAbil1[skill];
                img.pellAbil[abil] = (byte)Math.Max(img.pellAbil[abil], Setting.SkillNeedLine1[skill] + 5);
                Data.Chara[0].abil[abil] = img.pellAbil[abil] / 50f;
            }
            if (ending)
            {
                int fenna = gd.personFromId[4];
                gd.chara[fenna].doa = (int)Setting.Doa.doa_Shokei;
                img.shokeiList[fenna] = 0;
                gd.RemakePeopleFlg();
                Ravud.MakeYakuAliveNum(gd);
            }
        };
        stage.Moves[GameData.gs_FreeTime] = shape switch
        {
            DovanSeventhShape.First => WalkInto(11),
            DovanSeventhShape.Talk => WalkToTalkWith(3),
            DovanSeventhShape.TalkOther => WalkToTalkWith(1),
            _ => WalkInto(29),
        };
        return ending
            ? new SceneStage
            {
                ScenarioClass = stage.ScenarioClass, Cast = stage.Cast, Roles = stage.Roles, RoleCounts = stage.RoleCounts,
                Day = stage.Day, SceAllFlg = stage.SceAllFlg, Prepare = stage.Prepare, EndState = GameData.gs_Result,
            }
            : stage;
    }

    /// <summary>Opens Dovan's seventh event at nightfall as the engine would (its gates tested) with the marks of the
    /// meetings already played in this loop: begun, Dovan taken, the loop's exclusive mark held.</summary>
    private static void OpenDovanSeventh(GameData gd, int sid, ushort held)
    {
        gd.SetState(GameData.gs_Night);
        var sc = Data.Scenario[sid];
        if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Dovan's seventh event did not open");
        var sd = gd.sceOn[^1];
        sd.flg |= (ushort)(held | ScenarioContents.sof_Begun);
        gd.sceOn[^1] = sd;
        gd.baseData.sce_flg |= GameData.sf_EventRunning;
        gd.chara[sd.mainP].scenarioFlg |= 1;
        var miro = gd.chara[sd.targetP];
        Loopship.Game.Scenario.SceneKit.LetKnow(gd, 0, sd.targetP, (Y)miro.i_yaku);
        gd.setBias = true;
    }

    /// <summary>How far Dovan's eighth event has come when its stage starts.</summary>
    public enum DovanEighthShape
    {
        /// <summary>Opened on the first morning; tonight the player walks into the lobby.</summary>
        First,
        /// <summary>A later loop of a save that has seen the first path; the player walks into the lobby.</summary>
        Later,
        /// <summary>Dovan turned against the player in this loop; tonight the player talks with him.</summary>
        Talk,
        /// <summary>Dovan turned, the Kelmir frozen: tonight the bug's win decides the loop.</summary>
        Ending,
        /// <summary>Dovan turned, with two Kelmir awake beside the player and Dovan: tonight they decide the loop.</summary>
        EndingWithKelmir,
    }

    /// <summary>
    /// Dovan's eighth event: nine seats with Dovan (3) the bug, Calder (9) and the player on the crew, Miro (11) the
    /// engineer and Fenna (4) the Kelmir; the player and Miro claim the engineer; Dovan's seventh event has played
    /// (story bit 33). The event is opened on the first morning as the engine would; the stage
    /// starts at the night of day 2 (with the people the talk and the endings need asleep).
    /// </summary>
    private static SceneStage DovanEighth(DovanEighthShape shape)
    {
        bool ending = shape is DovanEighthShape.Ending or DovanEighthShape.EndingWithKelmir;
        int[] cast = [0, 3, 9, 11, 1, 2, 4, 5, 6];
        var roles = new List<(int, Y)> { (0, Y.y_Murabito), (3, Y.y_Fox), (9, Y.y_Murabito), (4, Y.y_Ravud), (11, Y.y_Uranai) };
        (Y, int)[] counts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1), (Y.y_Fox, 1)];
        if (shape == DovanEighthShape.EndingWithKelmir)
        {
            roles.Add((6, Y.y_Ravud));
            counts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2), (Y.y_Fox, 1)];
        }
        int[] asleep = shape switch
        {
            DovanEighthShape.Talk => [1, 2, 5],
            DovanEighthShape.Ending => [4, 1, 2, 5, 6],
            DovanEighthShape.EndingWithKelmir => [11, 1, 2, 5, 9],
            _ => [],
        };
        return new SceneStage
        {
            ScenarioClass = "Dovan8Scenario",
            Cast = cast,
            Roles = roles.ToArray(),
            RoleCounts = counts,
            Day = 2,
            SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone | GameData.saf_Dovan7Done
                | GameData.saf_MoveEventHintShown | GameData.saf_MoveRoomHintShown | GameData.saf_RoomHintShown,
            Prepare = gd =>
            {
                int sid = IdOf("Dovan8Scenario");
                var img = gd.baseData;
                // Miro's first event is done in the save: its night placement would take the free time first.
                img.sce_ind_flg[IdOf("Miro1Scenario")] |= 0x2;
                if (shape != DovanEighthShape.First) img.sce_ind_flg[sid] |= 0x100;
                foreach (var c in gd.chara) c.scenarioRes = 1f;
                var d = gd.chara[gd.personFromId[3]];
                // The player and Miro both claim to be the engineer: Dovan cannot be sure of the player's claim.
                foreach (int id in new[] { 0, 11 })
                {
                    int seat = gd.personFromId[id];
                    if (seat < 0) continue;
                    var c = gd.chara[seat];
                    c.p_yaku = (int)Y.y_Uranai;
                    Ravud.ClearTable(c.p_knowTable);
                    Ravud.IsY((int)Y.y_Uranai, seat, c.p_knowTable);
                }
                gd.makeRate = true;
                byte day = img.day;
                img.day = 1;
                gd.SetState(GameData.gs_Morning);
                var sc = Data.Scenario[sid];
                if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Dovan's eighth event did not open on day 1");
                img.day = day;
                if (shape is DovanEighthShape.Talk || ending)
                {
                    var sd = gd.sceOn[^1];
                    sd.flg |= 0x2000 | 0x4000;
                    gd.sceOn[^1] = sd;
                    img.sce_flg |= GameData.sf_EventRunning;
                    d.scenarioFlg |= 1;
                    d.friendship[0] = -0.5f;
                    d.i_trust[0] = 0f;
                }
                foreach (int id in asleep)
                {
                    int seat = gd.personFromId[id];
                    gd.chara[seat].doa = (int)Setting.Doa.doa_Shokei;
                    img.shokeiList[seat] = 1;
                }
                gd.RemakePeopleFlg();
                Ravud.MakeYakuAliveNum(gd);
                gd.setBias = true;
            },
            Moves = ending
                ? new()
                : new()
                {
                    [GameData.gs_Night] = NightIntoFreeTime,
                    [GameData.gs_FreeTime] = shape == DovanEighthShape.Talk ? WalkToTalkWith(3) : WalkInto(15),
                },
            EndState = ending ? GameData.gs_Result : GameData.gs_SelectEngineer,
        };
    }
}
