using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

// The first night: Dovan meets the player after the guide's announcements, the player may speak up, Dovan gives his
// advice, the player chooses the victim on the target screen, Dovan objects to a victim that would give the two away
// (the choice is made again), and the attack.
public partial class TutorialLoop8Scenario
{
    /// <summary>The night picture and its lit overlay, and Dovan's night figure.</summary>
    public const string NightPicture = "ive006_0", NightLight = "ive006_0_1", NightFigure = "p03b";

    /// <summary>The objection's case when the target screen gave no victim (the choice is made again, without a word).</summary>
    public const int NoVictim = -4;

    private static readonly SceneKit.Overlay[] NightSprites = { new(NightPicture, 0), new(NightLight, 10) };
    private static readonly uint[] LitKeys = { 0, 10 }, DarkKeys = { 0 }, PictureLayers = { 0, SceneKit.Portraits },
        BackLayer = { 0 }, SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Black40 = { 40 };

    /// <summary>Engineer claims made so far (the night's lines and pictures branch on three or more).</summary>
    private static int Claims => G.yakuCONum[Engineer];

    /// <summary>
    /// The phases after the choice: the record owns the night scene on day 1 past its first phase, and the target screen
    /// has answered (see <see cref="VictimSettled"/>).
    /// </summary>
    private static bool InLaterPhase(in scenarioData sd)
        => (sd.flg & sof_StateOwner) != 0 && G.baseData.day < 2 && G.baseData.phase != 0 && VictimSettled(G);

    // ---- 5: the meeting ---------------------------------------------------------------------------------------------------

    private void TheMeeting(ref scenarioData sd, ref actionData ad)
    {
        int dovan = ad.mainP;
        bool many = Claims >= 3;
        Scene(sd, ad).LoadPlace(6)
            .Do(static () =>
            {
                SceneKit.ShowPlaceBanner(Sp);
                SceneKit.FadeNow(SceneKit.PlaceCover, 0.3f, 1f, 0, 0f);
                SceneKit.FadeNow(SceneKit.PlaceName, 0.3f, 1f, 0, 0f);
            }, endFrame: false)
            .WaitLoad().WaitFade(false, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            .Se("se_jidoudoa").Load(NightFigure).WaitLoad()
            .PlaceReveal(endFrame: true, seconds: 1f, window: true)
            .Load(NightPicture).WaitLoad().Load(NightLight).WaitLoad()
            .Music("bgm12", 1.5f, 1f).Wait(0.3f)
            .GuideVoice(35, endFrame: true, resetCamera: false)
            .At(-1).Say(19, -1, Guide, Me, W | N | C).Remove(35)
            .Say(20, -1, Guide, Me, W | N | C)
            .Se("se_okiagari").FadeMusic(-1f, 0.45f, 1f)
            .CrossFade(PictureLayers, 30, 0.75f).UnloadPlace().Wait(0.15f)
            .Say(21, -1, Guide, Me, W | N | C).WaitFade(true, true, 30)
            .FadeMusic(-1f, 0.3f, 1f).Say(22, -1, Guide, Me, W | N | C)
            .StopMusic().Se("se_timestop_a")
            .EventPicture(0, NightSprites, DarkKeys, endFrame: true, cover: 40)
            .CrossFade(Black40, 41, 0.1f, type: 5, wait: true).Wait(1.5f)
            .Say(23, -1, Me, Nobody, W | N | C)
            .At(1).Say(many ? 24 : 25, -1, dovan, Me, N | C)
            .Wait(0.4f).Music("bgm17", 0f, 0.75f)
            .CrossFade(BackLayer, 30, 0.4f, type: 4, removeFrom: false).Sprite(0, 10, true)
            .CloseUpFigure(dovan, NightFigure, endFrame: false, cover: 0, backdrop: false)
            .Show(dovan, many ? 5 : 0, 1).WaitFade(true, true, 30)
            .WaitText().HideWindow()
            .Say(many ? 26 : 27, many ? 2 : 4, dovan, Me, Line.None);
    }

    private static void MeetingGallery(ref scenarioData sd, ref actionData ad)
    {
        if (Claims < 3)
        {
            G.RegMemEvent(8, 0, 0, false);
            G.RegMemEvent(8, 0, 4, true);
        }
        else
        {
            G.RegMemEvent(8, 0, 5, false);
            G.RegMemEvent(8, 0, 2, true);
        }
    }

    // ---- 6: the player speaks up ----------------------------------------------------------------------------------------

    private void PlayerSpeaksUp(ref scenarioData sd, ref actionData ad)
    {
        int dovan = ad.targetP;
        Scene(sd, ad).At(1).Say(29, -1, Me, Nobody, W | C)
            .Say(Claims < 3 ? 31 : 30, 5, dovan, Me, Line.None);
    }

    private static void SpokenUp(ref scenarioData _, ref actionData ad)
    {
        var gd = G;
        gd.RegMemEvent(8, 0, Claims < 3 ? 1 : 5, true);
        if (!gd.IsSeat(ad.targetP) || ad.targetP == Me) return;
        gd.ChangeFriend(ad.targetP, Me, 0.4f, false);
        gd.ChangeLove(ad.targetP, Me, 0.05f);
    }

    // ---- 7: Dovan's advice ------------------------------------------------------------------------------------------------

    private static void AdviceSelect(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsFirstPhase(sd)) return;
        if ((G.actionFlg & Bit(2)) == 0) ad.canPlayUser |= 1;
        ad.power = 1f;
        ad.mainP = ad.targetP = sd.mainP;
    }

    private void DovansAdvice(ref scenarioData sd, ref actionData ad)
    {
        int dovan = ad.targetP;
        var s = Scene(sd, ad).At(1);
        if (ad.mainP == Me) s.Say(33, -1, Me, Nobody, W | C);
        if (Claims >= 3)
        {
            s.Say(34, 5, dovan, Me, W).Say(35, 3, dovan, Me, W).Say(36, 5, dovan, Me, W);
            ChangeLoveOfDovan(dovan, -0.1f);
        }
        s.Say(37, 1, dovan, Me, W).Say(38, 0, dovan, Me, W).Say(39, 4, dovan, Me, Line.None);
    }

    private static void AdviceGallery(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        if (Claims >= 3) gd.RegMemEvent(8, 0, 3, true);
        gd.RegMemEvent(8, 0, 0, true);
        gd.RegMemEvent(8, 0, 1, true);
        gd.RegMemEvent(8, 0, 4, true);
    }

    // ---- 8: the choice of the victim ------------------------------------------------------------------------------------

    private static readonly uint[] SceneFadeLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    /// <summary>The layer of the target screen.</summary>
    public const uint TargetLayer = TargetScreenLayer;

    /// <summary>
    /// The player chooses on the target screen, which takes no input while steps are queued: it writes its answer to
    /// mailbox slot 0 as the choice is made and then releases the engine by a step of its own, so the phase ends only
    /// after the answer and its after-effects read it. The victim of an earlier choice is forgotten as the screen opens.
    /// </summary>
    private void ChooseTheVictim(ref scenarioData sd, ref actionData ad)
    {
        Scene(sd, ad).Wait(0.05f, false).FadeMusic(-1f, 1f, 1f)
            .CrossFade(SceneFadeLayers, 60, 0.6f)
            .LoadPlace(3).WaitLoad().Load(SelectTgtScreen.Atlas).WaitLoad().WaitFade(true, true, 60)
            .Cover(0x000000FFu, SceneKit.TakeoverCover, endFrame: false)
            .TargetScreen(endFrame: false)
            .CrossFade(CoverLayer, SceneKit.TakeoverFade, 0.25f, wait: true);
    }

    /// <summary>
    /// Whether the target screen has answered, its answer read: a seat of the loop in mailbox slot 0 becomes the victim
    /// (no answer, as from a screen that offered nobody, leaves the victim unchosen, which the objection's test sends
    /// back to the screen). False while the screen still stands unanswered: a go-ahead given meanwhile (the automatic
    /// mode, a demo) ends the choice's phase early, and the next phase then waits for the answer.
    /// </summary>
    public static bool VictimSettled(GameData gd) => TargetSettled(gd);

    /// <summary>The answer read (when there is one yet), and the night's table made again from nothing with Dovan in it.</summary>
    private static void VictimChosen(ref scenarioData _, ref actionData ad)
    {
        var gd = G;
        VictimSettled(gd);
        ResetNightTable(gd, ad.targetP);
    }

    // ---- 10: Dovan objects ----------------------------------------------------------------------------------------------

    private static readonly int[] KelmirOnly = { (int)Y.y_Ravud };

    /// <summary>
    /// The victim test: the statement that <paramref name="victim"/> is not a Kelmir tested against the player's
    /// knowledge (-3 a contradiction, -2 it would give a fellow Kelmir away, -1 to 1 accepted).
    /// </summary>
    public static int VictimTest(GameData gd, int victim)
        => Ravud.ReportTest(Me, KelmirOnly, victim, false, ReadOnlySpan<ushort>.Empty, -1, false);

    /// <summary>Whether Dovan objects to a test result: always to a contradiction, to a give-away under three engineer claims.</summary>
    public static bool Objects(int test, int claims) => test == -3 || (test == -2 && claims < 3);

    /// <summary>
    /// Whether any seat the target screen offers for the attack (awake, not the player, not a Kelmir) would pass the
    /// victim test (<paramref name="passing"/>) or is offered at all: when none would pass, the choice stands, and with
    /// nobody offered no choice is asked again, or the night could never end.
    /// </summary>
    public static bool AnyVictim(GameData gd, bool passing)
    {
        int n = Math.Min(Math.Min(gd.chara.Count, (int)gd.baseData.totalNum), 16);
        int claims = gd.yakuCONum[Engineer];
        for (int s = 1; s < n; s++)
        {
            var c = gd.chara[s];
            if (c.doa != 0 || c.i_yaku == (int)Y.y_Ravud || (gd.peopleFlg[0] & (1 << s)) == 0) continue;
            if (!passing || !Objects(VictimTest(gd, s), claims)) return true;
        }
        return false;
    }

    private static void ObjectionSelect(ref scenarioData sd, ref actionData ad)
    {
        if (!InLaterPhase(sd)) return;
        var gd = G;
        int test = gd.osou < 0 ? NoVictim : VictimTest(gd, gd.osou);
        if (test == NoVictim ? !AnyVictim(gd, passing: false) : !Objects(test, Claims) || !AnyVictim(gd, passing: true)) return;
        ad.type = test;
        ad.power = 1f;
        ad.mainP = sd.mainP;
    }

    private void DovanObjects(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        gd.baseData.phase = 0;
        if (ad.type == NoVictim) return;
        int dovan = ad.mainP, victim = gd.osou;
        var s = NightPictureWhole(Scene(sd, ad), dovan).Show(dovan, 3, 1)
            .CrossFade(CoverLayer, SceneKit.TakeoverFade, 0.4f, wait: true).At(1);
        float c = -0.1f;
        if (Claims >= 3)
        {
            s.Say(52, 0, dovan, Me, W, victim).Say(53, 5, dovan, Me, N);
            c = -0.2f;
        }
        else if (ad.type == -3) s.Say(54, 0, dovan, Me, W, victim).Say(55, 2, dovan, Me, W | N, victim).Say(56, 5, dovan, Me, N);
        else s.Say(57, 5, dovan, Me, W).Say(58, 2, dovan, Me, W | N, victim).Say(59, 1, dovan, Me, N);
        if ((sd.flg & Objected) == 0) ChangeLoveOfDovan(dovan, c);
        sd.flg |= Objected;
    }

    private static void ObjectionGallery(ref scenarioData _, ref actionData ad)
    {
        if (ad.type == NoVictim) return;
        var gd = G;
        if (Claims < 3)
        {
            if (ad.type >= -2) gd.RegMemEvent(8, 0, 1, true);
            gd.RegMemEvent(8, 0, 2, true);
        }
        gd.RegMemEvent(8, 0, 5, true);
    }

    /// <summary>The night picture built whole: both pictures of layer 0 shown, Dovan's night figure, the window, black over all.</summary>
    private static SceneKit NightPictureWhole(SceneKit s, int dovan)
        => s.EventPicture(0, NightSprites, LitKeys, endFrame: false, cover: SceneKit.TakeoverCover)
            .CloseUpFigure(dovan, NightFigure, endFrame: false, cover: 0, backdrop: false)
            .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false);

    // ---- 9: the attack ----------------------------------------------------------------------------------------------------

    private void TheAttack(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int dovan = sd.mainP, victim = gd.osou;
        gd.setBias = true;
        gd.forwardNext = true;
        // Nobody could be chosen: the night goes on without an attack scene.
        if (!gd.IsSeat(victim)) return;
        NightPictureWhole(Scene(sd, ad), dovan).Show(dovan, 0, 1)
            .CrossFade(CoverLayer, SceneKit.TakeoverFade, 0.4f, wait: true)
            .FadeMusic(-1f, 0f, 2f, stop: true)
            .At(1).Say(42, 1, dovan, Me, W, victim)
            .Wait(0.05f, false).CrossFade(PictureLayers, 30, 0.4f, type: 4, removeFrom: false)
            .Hide(dovan).Sprite(0, 10, false).WaitFade(true, true, 30).Wait(0.4f)
            .Music("bgm10", 1f, 0.65f)
            .Say(43, -1, Me, Nobody, W | N | C, victim)
            // In the dark Dovan speaks as himself, without the claim's badge.
            .WithoutBadges(k => k.Say(44, -1, dovan, Nobody, W | N | C, victim).Say(45, -1, dovan, Me, W | N | C, victim, Me))
            .Say(46, -1, Me, Nobody, W | N | C, victim)
            .FadeMusic(-1f, 1f, 0.2f)
            .Say(47, -1, Me, Nobody, W | N | C, victim)
            .WithoutBadges(k => k.Say(48, -1, dovan, victim, W | N | C, victim))
            .FadeMusic(-1f, 0f, 0.2f, stop: true)
            .CrossFade(PictureLayers, 30, 0.2f, type: 3)
            .Unload(NightPicture).Unload(NightLight).Unload(NightFigure)
            .Say(49, -1, Me, Nobody, W | N | C).WaitFade(true, true, 30)
            .CrossFade(WindowOnly, 60, 0.1f, wait: true).WaitFade(true, true, 60);
    }

    private static readonly uint[] WindowOnly = { SceneKit.WindowLayer };

    private void AttackLogged(ref scenarioData sd, ref actionData ad) => RecordNightAttack(G, id, 9);
}
