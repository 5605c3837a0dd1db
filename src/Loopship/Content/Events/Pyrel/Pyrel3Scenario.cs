using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Doa = Loopship.Core.Setting.Doa;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Pyrel;

/// <summary>
/// Pyrel's third event. In a loop whose Kelmir is LuNet, once the crew have grown wary of Pyrel, it opens on the first
/// morning (part of the crew turn against Pyrel, LuNet warms to the player) and waits for the morning after Pyrel is
/// put into cold sleep. That morning it takes over: everyone else awake is gone, LuNet leads the player through the
/// corridor and the main console, where Quorl and Drethmoor are taken, finds Fenna, shelters in the infirmary, tells
/// the player she is a Kelmir, and in the cold-sleep room has Ardo put her to sleep. The loop ends at nightfall with
/// its own ending; Pyrel's special note 5, experience and gallery event 37 are left behind, and the event never plays
/// again in the save.
/// </summary>
public partial class Pyrel3Scenario : ScenarioContents
{
    public const int PyrelId = 8, LuNetId = 13, FennaId = 4, DrethmoorId = 5, QuorlId = 7, ArdoId = 10, MiroId = 11;
    public const int GalleryEvent = 37, FennaGallery = 5;

    /// <summary>An unnamed voice: no portrait, the generic name plate.</summary>
    public const int Voice = -3;

    /// <summary>The record's mark of the player having held LuNet close (action 10).</summary>
    public const ushort sof_HeldLuNet = 0x4000;

    /// <summary>The loop's mark that ends it at nightfall with LuNet's sleep (the end test reads it).</summary>
    public const ulong EndingFlags = sf_EndSceneRan | sf_LuNetSlept;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, eatMain: 0.4f, eatTgt: 0.2f, reduceHarapeko: 0.1f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_AfterBugDone,
            canNotOpenBySceFlg: sf_LoopOwned | sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFFF00000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(LuNetId), selTgtFlg: Chara(PyrelId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioPyrelText, sheet: 2, pos: -1);

        ulong scene = States(gs_MorningScene);

        // 0: the morning after Pyrel's cold sleep is taken over (the morning's save and log, then the scene state).
        OwnMorning(0, TakeoverSelect, nissi: new[] { Label(1), Label(2), Label(3) });

        // 1: everyone is gone; the corridor, Quorl taken.
        Act(scene, label: 4, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, forceForward: true,
            select: Auto((ref actionData ad, in scenarioData sd) =>
            {
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
            }),
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.baseData.sce_flg |= sf_EventRunning;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                gd.ChangeFriend(sd.mainP, Me, 0.2f, false);
            },
            scene: EveryoneIsGone,
            after: static () =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                gd.RegMemEvent(GalleryEvent, 1, 0, false);
                gd.RegMemEvent(GalleryEvent, 2, 0, false);
            });

        // 2, 3: the main console (2 is the player's question; going on gives 3 alone).
        Act(scene, label: 19, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: Command(static (ref actionData ad, in scenarioData sd) => ad.targetP = sd.mainP),
            scene: static s => s.At(-1).Say(20, -1, Me, s.P, W | C | V).At(0).Say(21, 6, s.P, Me, V));
        Act(scene, label: 22, needs: Bit(1), forbids: ~(Bit(1) | Bit(2)), sets: Bit(3), clears: 0,
            select: Auto(static (ref actionData ad, in scenarioData sd) =>
            {
                ad.mainP = sd.mainP;
                ad.targetP = SeatOf(DrethmoorId);
                ad.counterP = SeatOf(FennaId);
            }),
            scene: MainConsole,
            after: static () => Data.gd.RegMemEvent(GalleryEvent, 3, 0, false));

        // 4, 5: Fenna joins.
        Act(scene, label: 35, offered: true, needs: Bit(3), forbids: ~(Bit(1) | Bit(2) | Bit(3)), sets: Bit(4), clears: 0,
            select: Command(static (ref actionData ad, in scenarioData _) => ad.targetP = SeatOf(FennaId)),
            scene: static s => s.At(-1).Say(36, -1, Me, SeatOf(FennaId), C | V));
        Act(scene, label: 37, needs: Bit(3), forbids: ~Bits(1, 4), sets: Bit(5), clears: 0,
            select: Auto(ToFenna),
            scene: static s =>
            {
                int fenna = SeatOf(FennaId);
                s.At(0).Say(38, 3, s.P, fenna, W | V).At(2).Say(39, 0, fenna, Nobody, W | V).Say(40, 2, fenna, Nobody, N | V);
            });

        // 6, 7: to the infirmary.
        Act(scene, label: 41, offered: true, needs: Bit(5), forbids: ~Bits(1, 5), sets: Bit(6), clears: 0,
            select: Command(static (ref actionData ad, in scenarioData _) => ad.targetP = SeatOf(FennaId)),
            scene: static s =>
            {
                int fenna = SeatOf(FennaId);
                // The day's layers stay under the fading copy while the two come up side by side.
                s.CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Hide().Show(s.P, 0, 0).Show(fenna, 0, 2)
                    .Camera(-1).WaitCamera(true, BackAndPortraits).WaitFade(true, true, 30)
                    .At(-1).Say(42, -1, Me, fenna, N | C | V);
            });
        Act(scene, label: 43, needs: Bit(5), forbids: ~Bits(1, 6), sets: Bit(7), clears: 0,
            select: Auto(ToFenna),
            scene: ToTheInfirmary,
            after: static () =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 4, 0, false);
                gd.RegMemEvent(FennaGallery, 2, 0, true);
                gd.RegMemEvent(FennaGallery, 2, 4, true);
                gd.RegMemEvent(FennaGallery, 2, 5, true);
            });

        InfirmaryAndColdSleep();
    }

    // ---- opening ------------------------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        if (gd.baseData.day != 1) return false;
        int fenna = SeatOf(FennaId), dreth = SeatOf(DrethmoorId), quorl = SeatOf(QuorlId), ardo = SeatOf(ArdoId), miro = SeatOf(MiroId);
        if (fenna < 0 || dreth < 0 || quorl < 0 || ardo < 0 || miro < 0) return false;
        if (!Awake(gd, fenna) || !Awake(gd, dreth) || !Awake(gd, quorl) || !Awake(gd, ardo)) return false;
        int pyrel = SeatOf(PyrelId), lunet = SeatOf(LuNetId);
        if (!gd.IsSeat(pyrel) || !gd.IsSeat(lunet)) return false;
        if (!Has(gd, pyrel, 4) || !Has(gd, lunet, 2) || !Has(gd, miro, 1)) return false;
        if (gd.chara[lunet].i_yaku != (int)Y.y_Ravud) return false;
        if (gd.chara[Me].i_yaku > (int)Y.y_Murabito) return false;
        if (gd.chara[fenna].i_yaku == (int)Y.y_Ravud) return false;
        return gd.chara[ardo].i_yaku < (int)Y.y_Ravud;
    }

    /// <summary>Opening turns part of the crew against Pyrel (each seat on its own draw) and warms LuNet to the player.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        var sd = gd.sceOn[^1];
        int pyrel = sd.targetP;
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        for (int s = 1; s < n; s++)
        {
            if (s == pyrel) continue;
            if (Util.GetRandF() >= 0.4f) continue;
            gd.ChangeInsideTrust(s, pyrel, -0.4f);
            gd.ChangeFriend(s, pyrel, -0.85f, false);
        }
        if (gd.IsSeat(sd.mainP)) gd.ChangeFriend(sd.mainP, Me, 0.45f, false);
        return true;
    }

    /// <summary>The candidate main person's love toward the player makes the pair likelier.</summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum)
        => gd.IsSeat(mainNum) && gd.chara[mainNum].love.Count > 0 ? 1f + 0.5f * gd.chara[mainNum].love[0] : 1f;

    /// <summary>
    /// The takeover plays on the one morning right after the day Pyrel went into cold sleep, with LuNet still warm to
    /// the player and the five the scene needs awake.
    /// </summary>
    private static readonly ActionContents._SelectUser TakeoverSelect = static (ref scenarioData sd, ref actionData ad) =>
    {
        var gd = Data.gd;
        var img = gd.baseData;
        if ((img.sce_flg & sf_EventRunning) != 0) return;
        int pyrel = sd.targetP, lunet = sd.mainP;
        if (!gd.IsSeat(pyrel) || !gd.IsSeat(lunet) || pyrel >= img.shokeiList.Length) return;
        if (img.day != img.shokeiList[pyrel] + 2) return; // in int: a byte sum would wrap
        if (gd.GetFriend(lunet, Me) <= -0.15f) return;
        if (!Awake(gd, SeatOf(FennaId)) || !Awake(gd, SeatOf(DrethmoorId)) || !Awake(gd, SeatOf(QuorlId))
            || !Awake(gd, SeatOf(ArdoId))) return;
        if (Awake(gd, lunet) && Awake(gd, Me)) ad.power = 1f;
    };

    // ---- the scene's actions' choices ---------------------------------------------------------------------------------

    private delegate void Pick(ref actionData ad, in scenarioData sd);

    /// <summary>A player's command of the scene (power 0).</summary>
    private static ActionContents._SelectUser Command(Pick pick) => Owner(pick, 0f);

    /// <summary>The engine's own step of the scene (power 1).</summary>
    private static ActionContents._SelectUser Auto(Pick pick) => Owner(pick, 1f);

    /// <summary>A scene action while the record owns the morning scene, with <paramref name="power"/> (0 for the player's
    /// commands, 1 for the engine's own step); <paramref name="pick"/> sets its people.</summary>
    private static ActionContents._SelectUser Owner(Pick pick, float power)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if ((sd.flg & sof_StateOwner) == 0) return;
            pick(ref ad, sd);
            ad.power = power;
        };

    private static void ToFenna(ref actionData ad, in scenarioData sd)
    {
        ad.mainP = sd.mainP;
        ad.targetP = SeatOf(FennaId);
    }

    // ---- helpers ------------------------------------------------------------------------------------------------------

    /// <summary>Bits <paramref name="from"/> to <paramref name="to"/> of the action flags.</summary>
    private static ulong Bits(int from, int to) => ((1UL << (to + 1)) - 1) & ~((1UL << from) - 1);

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    private static int SeatOf(int charaId) => SceneKit.SeatOfId(charaId);

    private static bool Awake(GameData gd, int seat) => Loopship.Game.Loop.LoopSteps.Awake(gd, seat);

    private static bool Has(GameData gd, int seat, int note) => gd.IsSeat(seat) && (gd.chara[seat].allFlg & (1UL << note)) != 0;

    /// <summary>A seat's state changed through the kit's seat change (the record written back, the rows rebuilt; LuNet's
    /// cold sleep logged under the cold-sleep room's action).</summary>
    private static void SeatTo(int seat, Doa doa) => SceneKit.ChangeSeat(Data.gd, seat, doa, 78, 14);

    private static readonly uint[] Back = { 0 }, PortraitsOnly = { SceneKit.Portraits }, BackAndPortraits = { 0, SceneKit.Portraits },
        Cover30 = { 30 }, Cover40 = { 40 }, Cover45 = { 45 }, Cover50001 = { 50001 }, BackAndRed = { 0, 30 },
        PictureLayers = { 0, SceneKit.Portraits, 25 }, EveryLayer = { 0, SceneKit.Portraits, 25, SceneKit.WindowLayer };

    private const uint Black = 0x000000FFu, White = 0xFFFFFFFFu, DarkRed = 0x6E0B00FFu;
}
