using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Miro;

/// <summary>
/// Miro's ninth event. On the first morning of a loop with two Kelmir or more, with Miro and LuNet aboard and Miro
/// cold toward LuNet (-0.2 or less), LuNet is gone from the moment the event opens and stays missing for the loop.
/// The morning opens at the main console, the player and Miro exchange a few lines, and the discussion begins without
/// LuNet. The first time the player learns Miro's special note 2 (its banner, 50 experience); the scene goes into the
/// public log. It may come again in later loops, three times rarer, with Miro's second line changed.
/// </summary>
public class Miro9Scenario : ScenarioContents
{
    public const int MiroId = 11, LuNetId = 13;
    public const int Note = 2;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -3000, reduceHarapeko: 0.01f, eatMain: 0.1f, eatTgt: 0f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_AfterBugDone, canNotOpenBySceFlg: sf_LoopOwned,
            canNotOpenByIndFlg: 0, shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open | sof_Begun, selMainFlg: Chara(MiroId), selTgtFlg: 0,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioMiroText, sheet: 8, pos: 1, always: V);

        // 0: the morning taken over at the main console (LuNet is made missing again, should anything have woken her).
        var takeover = StoryTakeover(0, story: false,
            opening: static s => s.MorningTakeover(MiroMorningScenario.Console, endFrame: false, SceneKit.TakeoverHold.AfterLoad, hold: 1.4f));
        var first = takeover.DoIt;
        takeover.DoIt = (ref scenarioData sd, ref actionData ad) =>
        {
            LuNetGone(Data.gd, id);
            first(ref sd, ref ad);
        };

        // 1: the empty seat.
        Act(States(gs_MorningScene), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true, nissi: Label(7),
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var img = Data.gd.baseData;
                if ((sd.flg & sof_StateOwner) == 0 || img.day > 1 || img.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: s =>
            {
                var gd = Data.gd;
                bool before = (uint)id < (uint)gd.baseData.sce_ind_flg.Length && (gd.baseData.sce_ind_flg[id] & 0x2) != 0;
                s.Music("bgm01", 0f, 0.4f).Wait(0.4f)
                    .At(1).Say(2, 5, Me, Nobody, W | N | C)
                    .At(2).Say(before ? 4 : 3, 6, s.P, Me, W)
                    .At(1).Say(5, 5, Me, Nobody, W | C)
                    .Wait(0.05f, false);
                if (gd.IsSeat(s.P) && (gd.chara[s.P].allFlg & (1UL << Note)) == 0)
                    s.SpecialNote(s.P, Note, 6, endFrame: false).Wait(0.4f);
                s.FadeMusic(-1f, 1f, 1.4f);
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                if (gd.IsSeat(sd.mainP))
                {
                    var miro = gd.chara[sd.mainP];
                    gd.RegNissiData(sd.id, 1, 5, (sd.mainP & 0xF) | ((miro.p_yaku & 0xF) << 4), miro.i_yaku, 15);
                }
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () => Data.gd.SetState(gs_Discussion));
    }

    /// <summary>
    /// Day 1; Miro and LuNet aboard; two Kelmir or more in the loop; Miro's liking for LuNet -0.2 or less.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd) || gd.baseData.day != 1) return false;
        int miro = Miro1Scenario.Seat(gd, MiroId), lunet = Miro1Scenario.Seat(gd, LuNetId);
        if (miro < 0 || lunet < 0) return false;
        if (gd.baseData.yakuNum[(int)Setting.Yakuwari.y_Ravud] <= 1) return false;
        return gd.GetFriend(miro, lunet) <= -0.2f;
    }

    /// <summary>Opened, the event owns the loop and LuNet is gone from this moment on.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_LoopOwned;
        LuNetGone(gd, id);
        return true;
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    /// <summary>Three times rarer once it has run to its end in an earlier loop.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd)
        => (uint)id < (uint)gd.baseData.sce_ind_flg.Length && (gd.baseData.sce_ind_flg[id] & 0x2) != 0 ? 15f : 5f;

    /// <summary>
    /// LuNet goes missing through the kit's seat change (person sets rebuilt, vote candidates asked for again), and the
    /// counts of roles still awake follow at once, so that an end test in this same cycle does not count LuNet.
    /// </summary>
    public static void LuNetGone(GameData gd, int scenarioId)
    {
        int lunet = Miro1Scenario.Seat(gd, LuNetId);
        if (lunet < 0) return;
        SceneKit.ChangeSeat(gd, lunet, Setting.Doa.doa_Fumei, scenarioId, 0);
        Ravud.MakeYakuAliveNum(gd);
    }
}
