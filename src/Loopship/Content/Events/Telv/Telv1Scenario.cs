using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Telv;

/// <summary>
/// Telvari's first event. At nightfall, when Telvari and Nirel sail together and like each other (neither holding the
/// other for certainly not human), the two take the lobby for the night's free time. When the player walks in, Nirel is
/// pestering Telvari to name her favourite person; the player may tease Telvari and ask Nirel what her nicknames are
/// for. The scene unlocks Telvari's special note 1 and Nirel's note 4, brings the two closer, gives 100 experience and
/// is never played again in the save.
/// </summary>
public class Telv1Scenario : ScenarioContents
{
    public const int TelvariId = 14, NirelId = 12;
    public const byte Lobby = 15;
    public const string Awa = "se_nirelawa_02";

    /// <summary>How often Telvari's portrait jumps while she shouts her answer.</summary>
    public const int Jumps = 9;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, eatMain: 0.4f, eatTgt: 0.3f, reduceHarapeko: 0.05f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(TelvariId), selTgtFlg: Chara(NirelId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTelvText, sheet: 0, pos: 0, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Telvari and Nirel take the lobby for the night (the map shows Telvari).
        NightPlacement(0, Lobby, static sd => Tonight.Pair(sd.mainP, sd.targetP));

        // 1: Nirel's question, and Telvari's answer shouted all over the room.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1, select: RoomSceneOpens,
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                Occupy(gd, sd.mainP, sd.targetP);
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                sd.flg |= sof_InRoom;
            },
            scene: static s =>
            {
                // The jumps' positions and faces are settled as the action starts.
                var gd = Data.gd;
                gd.pos = 0;
                Span<int> pos = stackalloc int[Jumps], face = stackalloc int[Jumps];
                for (int j = 0; j < Jumps; j++)
                {
                    gd.pos = (gd.pos + 1) % 2;
                    pos[j] = gd.pos;
                    face[j] = Util.GetRand(7);
                }
                s.LoadSound(Awa).Wait(0.45f).WaitLoad()
                    .RoomScreens(endFrame: false, fadeSeconds: 0.3f)
                    .Show(s.P, 1, 0).Show(s.T, 1, 2)
                    .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.4f)
                    .Music("bgm02", 0f, 0.85f)
                    .At(0).Say(2, 1, s.P, s.T, C).Wait(0.2f).TextWait()
                    .At(2).Say(3, 6, s.T, s.P, W)
                    .At(0).Say(4, 1, s.P, s.T)
                    .WaitLine(0, endFrame: true);
                for (int j = 0; j < Jumps; j++) Jump(s, pos[j], face[j]);
                s.TextWait().Se(Awa)
                    .At(2).Say(5, 4, s.T, s.P);
            });

        // 2: the player's remark (a command; going on without it leads straight to 3).
        Act(room, label: 6, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: CommandOnRoomTest(0f),
            scene: static s => s.Show(s.P, 1, 0).At(0).Say(7, 1, Me, Nobody, C));

        // 3: the talk with the two.
        Act(room, label: 8, needs: 0x2, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: OnRoomTest(1f, withTarget: true),
            scene: static s => s.At(0).Say(9, 0, s.P, Me, W)
                .At(2).Say(10, 3, s.T, Me, W, Me)
                .At(0).Say(11, 5, s.P, s.T, W)
                .Se(Awa).At(2).Say(12, 4, s.T, s.P).TextWait()
                .Show(s.P, 1, 0)
                .At(2).Say(13, 4, Me, Nobody, W | C)
                .Say(14, 0, s.T, Me, W)
                .Say(15, 1, s.T, Me, W | N)
                .At(0).Say(16, 1, s.P, Me, W)
                .At(2).Say(17, 6, s.T, Nobody)
                .WaitLine(0, endFrame: false)
                .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false)
                .Hide().Show(s.T, 5, 2)
                .WaitFade(true, true, 30));

        // 4: the player's question to Nirel (a command; going on without it leads straight to 5).
        Act(room, label: 18, offered: true, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.targetP;
                ad.counterP = sd.mainP;
            },
            scene: static s => s.Show(s.P, 0, 0)
                .At(0).Say(19, 1, Me, Nobody, W | C)
                .At(2).Say(20, 5, s.T, Nobody, W)
                .At(0).Say(21, 6, s.P, Nobody, W)
                .At(2).Say(22, 3, s.T, Me));

        // 5: the close, the notes of both.
        Act(room, label: 23, needs: 0x8, forbids: ~0x1EUL, sets: 0x20, clears: 0x0, select: OnRoomTest(1f, withTarget: true),
            scene: static s =>
            {
                int nirel = s.T;
                s.Show(s.P, 1, 0).Camera(0).WaitCamera(true, s_backAndPortraits).Wait(1f).Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 3.5f, true)
                    .CloseScene(null, 40002, 1.4f, 0, 1f)
                    .StopSe().UnloadSound(Awa)
                    .Do(() => Note(nirel, 4), endFrame: false)
                    .SpecialNote(s.P, 1, 24, endFrame: false, exp: 100)
                    .WaitFade(true, true, 40002).Wait(0.4f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                int telv = sd.mainP, nirel = sd.targetP;
                if (gd.IsSeat(telv) && gd.IsSeat(nirel))
                {
                    gd.ChangeFriend(nirel, telv, 0.75f, false);
                    gd.ChangeFriend(telv, nirel, 0.5f, false);
                    gd.ChangeInsideTrust(nirel, telv, 0.25f);
                    gd.ChangeInsideTrust(telv, nirel, 0.15f);
                }
                RoomSceneEnds(ref sd);
            },
            finish: BackToTheNight);
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int telv = Seat(gd, TelvariId), nirel = Seat(gd, NirelId);
        if (!gd.IsSeat(telv) || !gd.IsSeat(nirel)) return false;
        if (!(gd.GetFriend(telv, nirel) > 0.15f) || !(gd.GetFriend(nirel, telv) > 0.15f)) return false;
        var t = gd.chara[telv].p_rate;
        var n = gd.chara[nirel].p_rate;
        return nirel < t.Count && t[nirel] > 0f && telv < n.Count && n[telv] > 0f;
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => 3f;

    private static readonly uint[] s_backAndPortraits = { 0, SceneKit.Portraits };

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    public static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    /// <summary>The people are taken by this event for the rest of the loop.</summary>
    internal static void Occupy(GameData gd, params int[] seats)
    {
        foreach (int s in seats)
            if (gd.IsSeat(s)) gd.chara[s].scenarioFlg |= 1;
    }

    /// <summary>A special note of a seat's character set and its growth level recomputed (nothing off the loop).</summary>
    internal static void Note(int seat, int bit)
    {
        var gd = Data.gd;
        if (!gd.IsSeat(seat)) return;
        gd.chara[seat].allFlg |= 1UL << bit;
        gd.CalKelm(seat);
    }

    /// <summary>One jump of Telvari's portrait: the scene cross-fades to her at <paramref name="pos"/> with a face,
    /// the camera following her there.</summary>
    private static void Jump(SceneKit s, int pos, int face)
    {
        var size = Data.sp?.m_rs?.m_displaySize;
        float w = size?.width ?? 960, h = size?.height ?? 540;
        s.CrossFade(s_backAndPortraits, 30, 0.1f, removeFrom: false)
            .Hide().Show(s.P, face, pos)
            .Clip(s_backAndPortraits, new Vector4(w / 4f * pos, 80f, w / 2f, h / 2f), 0.12f, -2.5f, wait: false)
            .WaitFade(true, true, 30)
            .WaitCamera(true, s_backAndPortraits)
            .Wait(0.05f);
    }
}
