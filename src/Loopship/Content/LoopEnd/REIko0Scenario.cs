using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Iko, a Kelmir, and Quorl on the crew, after the Kelmir beat a human player; opens without a
/// roll. Quorl comes into the player's room, Iko follows, and the scene goes on in the player's room of place 6 under a
/// dark red screen. While the player does not know Iko's note 1 it tells it and Quorl's note 2, with 100 experience;
/// four gallery pictures unlock.
/// </summary>
public class REIko0Scenario : LoopEndScenario
{
    /// <summary>The two people's atlases: Iko's own variant, loaded by the scene, and Quorl's usual one.</summary>
    public const string IkoAtlas = "p02a", QuorlAtlas = "p07";

    public override void SetParam(int _id) => Family(54, sheet: 21, priority: -9060, generic: false, selMain: Chara(Iko), selTgt: Chara(Quorl), eatMain: 0.1f, eatTgt: 0.1f, absolute: true);

    protected override bool HasScript => true;

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Iko) && Present(gd, Quorl) &&
        CharaIs(gd, Iko, Y.y_Ravud) &&
        CharaHuman(gd, Quorl) &&
        Outcome(Ravud.end_KelmirWin);

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits };
    private static readonly uint[] DarkRed = { 0, SceneKit.Portraits, 40 };
    private static readonly uint[] Black30 = { 30 }, Black35 = { 35 };

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        var s = Scene(sd, ad).At(1);
        int iko = s.P, quorl = s.T;
        s.LoadRoom()
            .Announce(2, 1)
            .DialogWait()
            .LoadSound("se_hirate_04").WaitLoad()
            .LoadSound("se_ashioto_08").WaitLoad()
            .Wait(0.6f)
            .Se("se_ashioto_09")
            .Load(IkoAtlas).WaitLoad()
            .Wait(1.2f)
            .StopSe()
            .Se("se_jidoudoa")
            .Wait(0.6f)
            .RoomPicture(endFrame: false)
            .Do(static () =>
            {
                var sp = Data.sp;
                sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false, false, -1);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true, false, -1);
                sp.ChangeCharaTexture(Iko, IkoAtlas, 10, SceneKit.Portraits, true);
                sp.ChangeCharaTexture(Quorl, QuorlAtlas, 10, SceneKit.Portraits, true);
                sp.SetColorScreen(LoopSteps.Black, LoopEndSteps.SceneCover);
                SceneKit.FadeNow(LoopEndSteps.SceneCover, 0.6f, 0f);
            }, endFrame: false)
            .Show(quorl, 3, 1)
            .CloseUp()
            .FadeInWait()
            .Say(3, 3, quorl, Me, N | C | V)
            .Music("bgm04", 0f, 0.8f)
            .TextWait()
            // Iko calls from the door: the whole view.
            .At(-1).Say(4, 1, iko, Nobody, N | C)
            .Camera(-1)
            .WaitCamera(true, BackAndPortraits)
            .TextWait()
            .At(1).Say(5, 4, quorl, Me, W | V)
            .FadeMusic(-1f, 0f, 2.5f, true)
            .Se("se_fukuwonugu")
            .Cover(LoopSteps.Black, 30, endFrame: false)
            .FadeTo(30, 0.4f, 1f, endFrame: false, type: 0, from: 0f)
            .WaitFade(false, true, 30)
            .Wait(1.2f)
            .At(-1).Say(6, 1, iko, Me, W | N | C | V, Me)
            .Se("se_jidoudoa")
            .Wait(0.3f)
            .Hide()
            .Show(iko, 0, 1)
            .CloseUp()
            .CrossFade(Black30, 35, 0.4f, 0, wait: false, removeFrom: true, skip: true)
            .WaitFade(true, true, 35)
            .At(1).Say(7, 0, iko, Nobody, N | C | V)
            .Wait(0.8f)
            .Music("bgm17", 0f, 0.55f)
            .TextWait()
            .Say(8, 6, iko, Nobody, W | N | V)
            .Se("se_ashioto_08")
            .Cover(LoopSteps.Black, 35, endFrame: false)
            .FadeTo(35, 0.4f, 1f, endFrame: false, type: 0, from: 0f)
            .WaitFade(false, true, 35)
            .Remove(0)
            .UnloadRoom()
            .LoadPlace(6).WaitLoad()
            .OpenScreen(Setting.Screen.s_BG, 0, endFrame: false)
            .LoadSound("se_Zugaikotsu_02")
            .Wait(1f)
            .WaitLoad()
            .StopSe()
            .Say(9, 6, iko, Nobody, W | N | C)
            .UnloadSound("se_ashioto_08")
            .Se("se_okiagari")
            .Hide()
            .Show(quorl, 4, 0)
            .Clip(BackAndPortraits, new Vector4(0f, 80f, 480f, 270f), 0f, 1f, wait: false)
            .FadeMusic(-1f, 1f, 0.2f)
            .CrossFade(Black35, 40, 0.2f, 0, wait: true, removeFrom: true, skip: true)
            .Wait(0.2f)
            .At(2).Say(10, 5, iko, quorl, W | V)
            .At(1).Say(11, 4, quorl, Nobody, W | V)
            .At(2).Say(12, 1, iko, quorl, W | V)
            .Say(13, 0, iko, Me, W | V, Me)
            .FadeMusic(0f, 0.2f, 1f)
            .Se("se_Zugaikotsu_02")
            .Cover(0x6E0B00FFu, 40, endFrame: false)
            .CrossFade(DarkRed, 45, 0.3f, 5, wait: false, removeFrom: true, skip: true)
            .Unload(IkoAtlas)
            .WaitFade(true, true, 45)
            .Wait(2f)
            .Say(14, 5, quorl, Nobody, W | N | C)
            .Say(15, 5, iko, Nobody, W | N | C)
            .Se("se_hirate_04")
            .Say(16, 5, quorl, Nobody, W | N | C)
            .Say(17, 5, iko, Nobody, W | N | C)
            .Wait(0.75f)
            .Say(18, 5, quorl, Nobody, W | N | C)
            .Remove(SceneKit.WindowLayer)
            .FadeMusic(-1f, 0f, 5f, true)
            .Wait(1f);
        // Two people's notes with one banner and 100 experience, only while Iko's note 1 is unknown.
        if (LoopSteps.IsSeat(gd, iko) && (gd.chara[iko].allFlg & 2UL) == 0)
        {
            // Iko's note, then Quorl's, in one step; the sounds stop before the banner comes.
            s.Do(() =>
                {
                    Note(iko, 2UL);
                    Note(quorl, 4UL);
                }, endFrame: false)
                .StopSe()
                .Info(19)
                .Wait(0.75f);
            gd.baseData.gainExp += 100;
        }
        s.ClosingDialog(20, 2)
            .UnloadSound("se_hirate_04")
            .UnloadSound("se_Zugaikotsu_02")
            .UnloadPlace()
            .HandBack();
    }

    /// <summary>Adds a note to a seat's record and recomputes its growth level (nothing for a seat outside the loop).</summary>
    private static void Note(int seat, ulong note)
    {
        var gd = Data.gd;
        if (!LoopSteps.IsSeat(gd, seat)) return;
        gd.chara[seat].allFlg |= note;
        gd.CalKelm(seat);
    }

    protected override void AfterPlay(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        gd.RegMemEvent(25, 0, 0, true);
        gd.RegMemEvent(25, 0, 1, true);
        gd.RegMemEvent(25, 0, 5, true);
        gd.RegMemEvent(25, 0, 6, true);
    }
}
