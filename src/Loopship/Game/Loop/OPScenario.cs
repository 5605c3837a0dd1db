/*
 * Runs the opening morning of a loop as two chained actions. The first, in gs_Morning, applies
 * MiroBoost, moves the state to gs_MorningScene and queues the loading and display of the loop
 * screen. The second, waiting in that state, draws a greeter, queues the greeting, finishes the
 * scenario and hands over to gs_Discussion. Screen work is queued on Data.sp, so the order of
 * calls is the order of play, while writes to gd take effect as soon as the method runs.
 */
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// The first morning of an ordinary loop once the character events are open: it takes over the morning frame's
/// day-1 start, may quietly raise everyone's regard for Miro, shows the loop start, lets one person (drawn by
/// friendship toward the player) greet the player, and starts the discussion.
/// </summary>
public class OPScenario : LoopScenario
{
    /// <summary>Character id of Miro.</summary>
    public const int Miro = 11;

    /// <summary>
    /// Shared scratch list, cleared and refilled by each DrawGreeter call, so its content means
    /// nothing between calls.
    /// </summary>
    private static readonly List<SelPlayerData> s_greeters = new(16);
    private static readonly uint[] DayLayers = { LoopSteps.BgLayer, LoopSteps.CharaLayer };

    public override void SetParam(int _id)
    {
        Header(_id, priority: -10, absolute: true, reduceHarapeko: 0.01f, canOpenByState: States(GameData.gs_Morning),
            canOpenByAllFlg: GameData.saf_EventsOpen, canNotOpenBySceFlg: GameData.sf_LoopOwned,
            shouldCloseByState: 0xFFFFFFF800000000UL);
        Act(States(GameData.gs_Morning), needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: af_First, priority: 10000,
            needSelect: -1, forceForward: true, name: "導入前ロード",
            select: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                // On any other day the power is left as it came, so the action is put forward on
                // day 1 alone.
                if (Data.gd.baseData.day == 1) ad.power = 1f;
            },
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData _) =>
            {
                // The result is ignored: the morning goes on the same way whether or not the boost
                // applied.
                MiroBoost(Data.gd);
                Data.gd.forwardNext = true;
            },
            finAtHere: static (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                var gd = Data.gd;
                var sp = Data.sp;
                // The second action is bound to gs_MorningScene and also tests sof_StateOwner on
                // this record, so the state is changed through the overload that receives sd.
                gd.SetState(GameData.gs_MorningScene, ref sd);
                // Both textures stay loaded until QueueGreeting unloads them; a change to one list
                // needs the same change in the other.
                LoopSteps.QueueLoad("base_bg");
                LoopSteps.QueueLoad("loop");
                // The swap runs as a script step behind a black cover, so the old background is
                // never seen giving way to the loop screen; QueueUncover must therefore stay after
                // it.
                sp.AddScript(_ =>
                {
                    sp.SetColorScreen(LoopSteps.Black, LoopSteps.Cover);
                    sp.RemoveScreen(LoopSteps.BgLayer);
                    sp.SetScreen(Setting.Screen.s_Loop, LoopSteps.BgLayer, true, false, -1);
                    return true;
                }, ScriptParser.Script.EndAtOnce, true);
                LoopSteps.QueueUncover(0.4f);
                sp.LoadPlace(5, true);
                sp.WaitLoad();
            });
        Act(States(GameData.gs_MorningScene), needs: af_First, forbids: AllButFirst, sets: af_Done, clears: af_First,
            needSelect: -1, forceForward: true, name: "状況説明",
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                // The greeting needs the record that owns the state, on day 1 in phase 0. When
                // this test fails or no greeter is found, mainP and power stay unset.
                if ((sd.flg & sof_StateOwner) == 0 || gd.baseData.day != 1 || gd.baseData.phase != 0) return;
                int g = DrawGreeter(gd);
                if (g < 0) return;
                ad.mainP = g;
                ad.power = 1f;
            },
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData ad) => QueueGreeting(Data.gd, ad.mainP),
            doAfter: static (ref GameData.scenarioData sd, ref GameData.actionData _) => ChangeSceOnFlg(Data.gd, ref sd, sof_Finish),
            finAtHere: static (ref GameData.scenarioData _, ref GameData.actionData _) => Data.gd.SetState(GameData.gs_Discussion));
    }

    public override bool CanOpen(GameData gd) => base.CanOpen(gd) && gd.baseData.day == 1;

    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        // The header bars opening while sf_LoopOwned is set, so raising it here keeps the scenario
        // from opening a second time while the flag stands.
        gd.baseData.sce_flg |= GameData.sf_LoopOwned;
        return true;
    }

    /// <summary>The greeter: an awake seat other than the player and the phase's main person, by friendship toward the player.</summary>
    public static int DrawGreeter(GameData gd)
    {
        s_greeters.Clear();
        float sum = 0f;
        int n = Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 16);
        for (int s = 1; s < n; s++)
        {
            if (!LoopSteps.Awake(gd, s) || s == gd.mainP) continue;
            // The offset keeps the weight positive down to a friendship of -1: -1 gives 0.5, 0
            // gives 50.5 and 1 gives 100.5, so a hostile seat can still be drawn, though rarely.
            float w = 50f * (gd.GetFriend(s, 0) + 1.01f);
            if (!(w > 0f)) continue;
            var c = new SelPlayerData();
            c.Initialize(s, -1, w, -1);
            s_greeters.Add(c);
            sum += w;
        }
        int pick = LoopSteps.Walk(s_greeters, sum);
        // Walk gives an index into the list, not a seat, so it is mapped back through main; -1
        // tells the caller that nobody can greet.
        return pick < 0 ? -1 : s_greeters[pick].main;
    }

    private static void QueueGreeting(GameData gd, int greeter)
    {
        var sp = Data.sp;
        var line = LoopSteps.PersonalLine(gd.chara[greeter].id, 0, 16);
        line[0] = Util.FillPlaceholders(line[0], LoopSteps.PlayerName);
        int face = ScriptParser.FaceOf(line);
        sp.PlayBgmInScript("bgm01", 2f, 1f, -1, true);
        sp.WaitSec(1.4f, true);
        sp.SetFadeScreen(new uint[] { LoopSteps.BgLayer }, LoopSteps.CoverFade, 0.4f, 0, false, true, true);
        sp.AddScript(_ =>
        {
            LoopSteps.OpenDayScreens();
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.ShowChara(greeter, face, 1, LoopSteps.CharaLayer, false);
        // Narrows the view of the background and character layers for the greeting;
        // SetNormalClipAnim below undoes it once the line has been queued.
        sp.SetClipAnim(DayLayers, new System.Numerics.Vector4(240f, 80f, 480f, 270f), 0f, 1f, true);
        sp.UnloadTexture("base_bg");
        sp.UnloadTexture("loop");
        sp.WaitFade(new uint[] { LoopSteps.CoverFade }, true, true);
        // Matches the position 1 used for the portrait and the spoken line.
        gd.pos = 1;
        sp.SetNormalSerifu(greeter, -1, 1, line, true, true, true, true);
        sp.SetNormalClipAnim(-1);
        sp.FadeBgmInScript(-1f, 1f, 1.4f, false, -1);
        gd.forwardNext = true;
    }

    /// <summary>
    /// On the first morning, when the story allows it and the player and Miro stand on one side: everyone else's
    /// trust and friendship toward Miro rise a little, and Miro is spared one attack draw for the rest of the loop.
    /// </summary>
    public static bool MiroBoost(GameData gd)
    {
        var img = gd.baseData;
        int miro = (uint)Miro < (uint)gd.personFromId.Length ? gd.personFromId[Miro] : -1;
        // Seat 0 is the player, so a valid seat for Miro starts at 1; the id is compared as well,
        // in case the lookup table does not match the seats.
        if (miro < 1 || miro >= gd.chara.Count || gd.chara[miro].id != Miro) return false;
        bool afterBug = (img.sce_all_flg & GameData.saf_AfterBugDone) != 0;
        bool note1 = img.s_chara_all_flg != null && img.s_chara_all_flg.Length > Miro && (img.s_chara_all_flg[Miro] & 0x2UL) != 0;
        // Two separate routes lead past this test: saf_AfterBugDone with Miro's note bit 0x2 still
        // clear and loop 20 or later, or saf_Dovan8Done without saf_NoKelmirOpen.
        if ((!afterBug || note1 || img.loop < 20)
            && ((img.sce_all_flg & GameData.saf_Dovan8Done) == 0 || (img.sce_all_flg & GameData.saf_NoKelmirOpen) != 0)) return false;
        int p = gd.chara[0].i_yaku, m = gd.chara[miro].i_yaku;
        // Roles up to 5 count as one side and those above as the other, so roles 2 and 4 pass
        // while 2 and 6 do not. The next test also turns away a Fox on either seat.
        if ((p > 5) != (m > 5)) return false;
        if (p == (int)Setting.Yakuwari.y_Fox || m == (int)Setting.Yakuwari.y_Fox) return false;
        int n = Math.Min(Math.Min((int)img.totalNum, gd.chara.Count), 16);
        for (int s = 1; s < n; s++)
        {
            if (s == miro) continue;
            // Trust and friendship get separate random draws per seat, scaled by 0.2 and 0.4. The
            // loop starts at 1, so the player's own feelings are left alone.
            gd.ChangeInsideTrust(s, miro, Util.GetRandF() * 0.2f);
            gd.ChangeFriend(s, miro, Util.GetRandF() * 0.4f, false);
        }
        img.sce_flg |= GameData.sf_MiroTrustRaised;
        return true;
    }
}
