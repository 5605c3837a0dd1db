using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Miro;

/// <summary>
/// Miro's third event. Once Calder's fourth event has played, on the first morning of a loop with Miro awake, Miro
/// takes the morning over in the player's room: she remembers the loop before and asks for the player's trust; the
/// player may answer (a refusal costs some of her love). A ball of light then lets the two see each other, and the
/// player and Miro learn each other's true role, whatever the roles are; the day goes on to the discussion at the main
/// console. Miro's love and liking for the player rise and gallery event 12 gains its pictures; once per save.
/// </summary>
public class Miro3Scenario : MiroMorningScenario
{
    public const int GalleryEvent = 12;
    public const string Room = "ive00_1", GlowA = "ive008_0_1", GlowB = "ive008_0_2";

    protected override ulong StoryBit => saf_Calder4Done;

    public override void SetParam(int sid)
    {
        MorningHeader(sid);
        UseText(static rs => rs.scenarioMiroText, sheet: 2, pos: 1, always: V);
        ulong scene = States(gs_MorningScene);

        // 0: the morning taken over; Miro in the player's room.
        Takeover(CloseView, Portrait);

        // 1: Miro remembers, and asks.
        Act(scene, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, forceForward: true,
            select: InFirstPhase,
            scene: static s => s.Say(2, 5, s.P, Me, N | C)
                .Wait(0.4f).Music("bgm03", 0f, 0.85f).TextWait()
                .Say(3, 2, s.P, Me, W | N, Me)
                .Wait(0.2f)
                .Say(4, 7, s.P, Me, W | N)
                .Say(5, 2, s.P, Me, W | N)
                .Say(6, 0, s.P, Me, N, Me),
            after: static () =>
            {
                Data.gd.RegMemEvent(GalleryEvent, 2, 5, true);
                Data.gd.RegMemEvent(GalleryEvent, 2, 7, true);
            });

        // 2, 3: the player's answer (a refusal costs love; trust is remembered in the gallery).
        Act(scene, label: 7, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, select: AnswerInFirstPhase,
            scene: static s => s.Say(8, 5, Me, s.P, W | C).Say(9, 0, s.P, Me),
            doAfter: static (ref scenarioData _, ref actionData ad) => Data.gd.ChangeLove(ad.targetP, Me, -0.15f));
        Act(scene, label: 10, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, select: AnswerInFirstPhase,
            scene: static s => s.Say(11, 5, Me, s.P, W | C).Say(12, 3, s.P, Me),
            after: static () => Data.gd.RegMemEvent(GalleryEvent, 2, 3, true));

        // 4: the light; each learns the other's role; the main console.
        Act(scene, label: 13, needs: af_Done, forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0, select: InFirstPhase,
            scene: static s =>
            {
                string role = MiroRoleName(s.P);
                int miro = s.P;
                s.Say(14, 1, s.P, Me, W | N)
                    .FadeMusic(-1f, 0f, 0.4f, true).Se("se_hikaruball")
                    .CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: true)
                    .Step(static _ =>
                    {
                        var sp = Data.sp;
                        if (sp is null) return true;
                        sp.SetColorScreen(0xFFFFFFFFu, 35);
                        if (sp.m_sb.TryGetValue(35, out var white)) white.SetFadeIn(0.4f, 0);
                        sp.SetScreen(Setting.Screen.s_LightBall, 45, false);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .UnloadPlace().Unload(Portrait)
                    .Load(Room).WaitLoad().Load(GlowA).WaitLoad().Load(GlowB).WaitLoad()
                    .WaitFade(false, true, 35).WaitFade(true, true, 30)
                    .EventPicture(0, Pictures, RoomOnly, endFrame: true)
                    .CrossFade(White35, 36, 1.2f, 0, wait: true, removeFrom: true)
                    .Music("bgm06", 1f, 1f)
                    .WithoutBadges(k => k
                        .Say(15, 1, miro, Me, W | N | C, Me)
                        .Glow(20, true)
                        .Say(16, 1, miro, Me, W | N | C)
                        .Glow(20, false)
                        .Say(17, 1, miro, Me, W | N | C, Me)
                        .Wait(0.4f)
                        .Glow(10, true)
                        .Say(18, 1, miro, Me, W | N | C))
                    .FadeMusic(-1f, 0f, 2f, true).Se("se_hikaruball")
                    .WhiteIn(SceneKit.PlaceCover, 0.25f, endFrame: true, now: () => SceneKit.ExchangeRolesNow(Data.gd, miro))
                    .Remove(0).Remove(SceneKit.Portraits).Remove(45).Remove(SceneKit.WindowLayer)
                    .Unload(Room).Unload(GlowA).Unload(GlowB)
                    .LoadPlace(Console).WaitLoad()
                    .DialogWith(19, 2, role)
                    .Step(static _ =>
                    {
                        var sp = Data.sp;
                        if (sp is null) return true;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                        sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .CrossFade(WhiteCover, SceneKit.PlaceName, 1f, 6, wait: false, removeFrom: true)
                    .Wait(0.4f).Music("bgm01", 1f, 1f)
                    .WaitFade(true, true, SceneKit.PlaceName);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 0, true);
                gd.RegMemEvent(GalleryEvent, 0, 1, true);
                gd.RegMemEvent(GalleryEvent, 0, 2, true);
                if (gd.IsSeat(sd.mainP))
                {
                    gd.ChangeLove(sd.mainP, Me, 0.1f);
                    gd.ChangeFriend(sd.mainP, Me, 1f, false);
                }
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () => Data.gd.SetState(gs_Discussion));
    }

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, White35 = { 35 }, RoomOnly = { 0 },
        WhiteCover = { SceneKit.PlaceCover };

    private static readonly Vector2 GlowAt = new(429f, 53.25f);

    private static readonly SceneKit.Overlay[] Pictures =
    {
        new(Room, 0), new(GlowA, 10, GlowAt), new(GlowB, 20, GlowAt),
    };
}

/// <summary>Miro's third event's picture change: the light's overlay shown or hidden under a fading copy.</summary>
internal static class MiroPictures
{
    private static readonly uint[] Back = { 0 };

    /// <summary>A frozen copy of layer 0 at layer 1 fades over 0.25 s while overlay <paramref name="key"/> of the
    /// picture shows or hides beneath it; then the wait for the fade.</summary>
    public static SceneKit Glow(this SceneKit s, uint key, bool visible)
        => s.CrossFade(Back, 1, 0.25f, 0, wait: false, removeFrom: false).Sprite(0, key, visible).WaitFade(true, true, 1);
}
