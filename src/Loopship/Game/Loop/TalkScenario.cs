using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Loop;

/// <summary>
/// Ordinary company for free time: puts a share of the others at places, one per phase; when the player walks to
/// one of them, that person says a line chosen by how they stand toward the player, may warm to the player, and
/// free time ends.
/// </summary>
public class TalkScenario : LoopScenario
{
    /// <summary>The talk types by which the free-time line is chosen (the entries of list 0 of <c>t_personal</c>).</summary>
    public const int TypeCount = 16;

    private static readonly List<SelPlayerData> s_cands = new(16);

    public override void SetParam(int _id)
    {
        Header(_id, absolute: true, canOpenByState: States(GameData.gs_Night),
            shouldCloseByState: States(GameData.gs_Morning), selMainFlg: 0xFFFF, peopleMainFlg: new[] { 0 });
        Act(States(GameData.gs_FreeTime), needs: af_First, forbids: AllButFirst, sets: 0, clears: af_First, needSelect: -1,
            forceForward: true, name: LoopSteps.BaseText(14, 0),
            select: static (ref GameData.scenarioData _, ref GameData.actionData ad) => SelectTalker(Data.gd, ref ad),
            doIt: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                int s = ad.mainP, place = ad.targetP;
                if (!LoopSteps.IsSeat(gd, s) || (uint)place >= (uint)gd.placeUsed.Length) return;
                gd.peopleFlg[5] |= (ushort)(1 << s);
                gd.chara[s].place = (byte)place;
                gd.placeUsed[place] = (byte)s;
                sd.tuizuiP |= (ushort)(1 << s);
                gd.forwardNext = true;
            },
            finAtHere: GoOn);
        Act(States(GameData.gs_AtPlace), needs: af_First, forbids: AllButFirst, sets: af_Done, clears: af_First,
            needSelect: -1, name: LoopSteps.BaseText(14, 1),
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                int here = gd.baseData.place;
                for (int s = 0; s < 16 && s < gd.chara.Count; s++)
                {
                    if ((sd.tuizuiP & (1 << s)) == 0 || gd.chara[s].place != here) continue;
                    ad.mainP = s;
                    ad.power = 100f;
                    return;
                }
                ChangeSceOnFlg(gd, ref sd, sof_Finish);
            },
            doIt: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                var sp = Data.sp;
                int s = ad.mainP;
                sd.mainP = s;
                gd.peopleFlg[12] |= (ushort)(1 << s);
                gd.forward = gd.forwardNext = true;
                gd.pos = 1;
                sp.WaitSec(0.45f, false);
                sp.AddScript(_ =>
                {
                    LoopSteps.OpenDayScreens();
                    MoveScenario.FadeLoaderCopies();
                    return true;
                }, ScriptParser.Script.EndAtOnce, false);
                sp.ShowChara(s, 0, 1, LoopSteps.CharaLayer, false);
                sp.WaitFade(MoveScenario.LoaderCopies, true, true);
            });
        Act(States(GameData.gs_AtPlace), needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0, needSelect: -1,
            name: LoopSteps.BaseText(14, 2),
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                int m = sd.mainP;
                if (!LoopSteps.IsSeat(gd, m) || (gd.peopleFlg[12] & (1 << m)) == 0) return;
                ad.mainP = m;
                ad.targetP = 0;
                ad.power = 100f;
                ad.type = TalkType(gd, m);
            },
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                int m = ad.mainP;
                gd.peopleFlg[6] |= (ushort)(1 << m);
                var line = LoopSteps.PersonalLine(gd.chara[m].id, 0, ad.type);
                line[0] = Util.FillPlaceholders(line[0], LoopSteps.PlayerName);
                Data.sp.SetNormalSerifu(m, 0, gd.pos, line, false, false, false, true);
                if (Warms(ad.type)) gd.ChangeFriend(m, 0, 0.3f, false);
            },
            doAfter: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                int m = ad.mainP;
                if (!LoopSteps.IsSeat(gd, m)) return;
                gd.GainKelm(m, 0.0005f);
                gd.chara[m].scenarioRes = Math.Min(gd.chara[m].scenarioRes + 0.03f, 1f);
            },
            finAtHere: static (ref GameData.scenarioData _, ref GameData.actionData _) => MoveScenario.EndFreeTime(Data.gd));
    }

    /// <summary>The talkers' limit of a night: (people + 9) / 3 engaged people, visits and events counted.</summary>
    public static int TalkLimit(GameData gd) => (gd.baseData.totalNum + 9) / 3;

    /// <summary>
    /// One talker to place: every awake person from seat 1 without an engagement or a place tonight, each with a
    /// place drawn, weighed by its friendship toward the player mapped to 0.5..1.5.
    /// </summary>
    public static void SelectTalker(GameData gd, ref GameData.actionData ad)
    {
        if (Util.Count16(gd.peopleFlg[5]) >= TalkLimit(gd)) return;
        s_cands.Clear();
        float sum = 0f;
        int n = Math.Min(gd.chara.Count, 16);
        for (int s = 1; s < n; s++)
        {
            if (!LoopSteps.Awake(gd, s) || (gd.peopleFlg[5] & (1 << s)) != 0 || gd.chara[s].place != MoveScenario.Free)
                continue;
            int place = MoveScenario.DrawPlace(gd, s);
            if (place < 0) continue;
            float w = 1f + 0.5f * gd.GetFriend(s, 0);
            var c = new SelPlayerData();
            c.Initialize(s, place, w, -1);
            s_cands.Add(c);
            sum += w;
        }
        int pick = LoopSteps.Walk(s_cands, sum);
        if (pick < 0) return;
        ad.power = sum;
        ad.mainP = s_cands[pick].main;
        ad.targetP = s_cands[pick].tgt;
    }

    /// <summary>The talk type of <paramref name="m"/> toward the player: the first row of the talk table that holds.</summary>
    public static int TalkType(GameData gd, int m)
    {
        var mc = gd.chara[m];
        var pc = gd.chara[0];
        float t = gd.GetInsideTrust(m, 0, false);
        float f = gd.GetFriend(m, 0);
        bool mExposed = (gd.peopleFlg[9] & (1 << m)) != 0;
        bool pExposed = (gd.peopleFlg[9] & 1) != 0;
        bool bothKelmir = mc.i_yaku == (int)Y.y_Ravud && pc.i_yaku == (int)Y.y_Ravud;
        bool pWhite = (gd.peopleFlg[7] & 1) != 0, mWhite = (gd.peopleFlg[7] & (1 << m)) != 0;
        if (mExposed) return 0;
        if (pExposed) return bothKelmir ? 12 : 1;
        if (bothKelmir) return 9;
        if (t <= 0f && mc.p_rate[0] <= 0f) return 2;
        if (mc.buf.Count > 7 && (mc.buf[7] & 1) != 0) return 10;
        if (t >= 1f && pWhite) return mWhite ? 3 : 4;
        if (f >= 0.5f) return t >= 0.75f ? 5 : 6;
        if (f <= -0.5f) return 15;
        if (t < 0.25f) return 8;
        if (f >= 0.15f) return 13;
        if (f >= -0.15f) return 7;
        return 14;
    }

    /// <summary>True for the talk types after which the speaker warms to the player (all but 0, 1, 2 and 8).</summary>
    public static bool Warms(int type) => type > 2 && type != 8;
}
