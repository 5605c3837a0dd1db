using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

public sealed partial class SceneStage
{
    /// <summary>
    /// The morning and discussion of day 2 in the third loop, over what day 1 settled: Vesa (1), the engineer, claimed
    /// alone while everyone was awake, so the public reasoning holds the claim for certain, and she scanned LuNet (13),
    /// a Kelmir, in the night: her report this morning makes him publicly impossible. Drethmoor (5) was frozen at day
    /// 1's vote and Fenna (8), one of the stay-behind pair, taken in the night, so a call for the pair finds nobody to
    /// step forward. Nobody has claimed the doctor: Calder (4) is the doctor, Iko (2) the other Kelmir. The player is
    /// crew with every skill learned and a keen eye for lies.
    /// </summary>
    private static SceneStage SettledDiscussion() => new()
    {
        ScenarioClass = "RavudNormalScenario",
        Cast = [0, 11, 1, 2, 4, 5, 8, 9, 13],
        Roles = [(0, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (13, Y.y_Ravud), (4, Y.y_Reibai), (8, Y.y_Lover), (9, Y.y_Lover),
                 (11, Y.y_Murabito), (5, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Reibai, 1), (Y.y_Lover, 2), (Y.y_Ravud, 2)],
        Loop = 3,
        State = GameData.gs_Report,
        SceAllFlg = 0x16, // the engineer, the doctor and the pair can be claimed, as on a save past the first loops
        Prepare = static gd =>
        {
            var player = gd.chara[0];
            player.allFlg = ulong.MaxValue;
            var me = Data.Chara[player.id];
            if (me.abil != null) for (int a = 0; a < me.abil.Count; a++) me.abil[a] = 1f;
            int vesa = gd.personFromId[1], lunet = gd.personFromId[13];
            int dreth = gd.personFromId[5], fenna = gd.personFromId[8];

            // Day 1: the engineer's claim as the discussion settles it, with everyone awake.
            gd.baseData.day = 1;
            RavudNormalScenario.DeclareClaim(vesa, (int)Y.y_Uranai);
            RavudNormalScenario.SettleClaim(vesa, (int)Y.y_Uranai, 0, 0);
            ScenarioEngineObj.MakeRateTables(gd);

            // The vote froze Drethmoor; the night took Fenna; Vesa's scan found LuNet a Kelmir, to be reported.
            gd.chara[dreth].doa = (int)Setting.Doa.doa_Shokei;
            gd.baseData.shokeiList[dreth] = 0;
            gd.chara[fenna].doa = (int)Setting.Doa.doa_Kamare;
            gd.baseData.deadList[fenna] = 0;
            gd.chara[vesa].yaku_rireki[0].Add((byte)(lunet | 0x10));
            Ravud.IsY((int)Y.y_Ravud, lunet, gd.chara[vesa].i_knowTable);
            gd.baseData.day = 2;
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
            gd.peopleFlg[5] = (ushort)(1 << vesa);
            gd.nissiList.Clear();
            gd.makeRate = true;
            OpenAtMorning(gd, "RavudHoukokuScenario", "RavudNormalScenario");
            PlaceBehind(5);
        },
    };
}
