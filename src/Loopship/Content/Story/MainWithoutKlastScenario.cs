using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Story;

/// <summary>
/// The final loop without a Kelmir, the story's normal ending. On the first morning of a loop set up with no Kelmir
/// and with Miro aboard, once the first story was told and the full cast's loop of all notes was played, the story
/// takes the morning over a last time right after the morning's own first action: the day counter reads 0, the bell
/// rings over the lounge with LuNet, the crew hold their farewell party, Miro says goodbye to the player over the
/// pictures of what they lived through, and her thank-you names the player; the staff roll follows as the last action,
/// and the ending is recorded and saved and the game returns to the title. The ending marks the scenario finished but
/// not completed, so a later loop that meets every gate plays it again.
/// </summary>
public partial class MainWithoutKlastScenario : ScenarioContents
{
    // Character ids of the people the scenes name.
    public const int Vesa = 1, Iko = 2, Dovan = 3, Fenna = 4, Drethmoor = 5, Wylo = 6, Quorl = 7, Pyrel = 8, Calder = 9,
        Ardo = 10, Miro = 11, Nirel = 12, LuNet = 13, Telvari = 14;

    /// <summary>The infirmary, where the party ends.</summary>
    public const byte Infirmary = 11;

    /// <summary>The lounge's event picture the morning opens on, and the bell over it.</summary>
    public const string Lounge = "ivep00_03_00", Bell = "se_bell_happy_03";

    /// <summary>Story bits 30 and 38: the first story told and the full cast's loop of all notes played.</summary>
    public const ulong Gate = saf_MainFirstDone | saf_KelmMaxDone;

    /// <summary>Elapsed time of the staff roll in seconds, and whether it runs.</summary>
    public float time;
    public bool isRun;

    private const uint Black = 0x000000FFu, White = 0xFFFFFFFFu;

    private static readonly uint[] L0 = { 0 }, L5 = { 5 }, L0_5 = { 0, 5 }, L0_20 = { 0, SceneKit.Portraits },
        L28 = { 28 }, L30 = { 30 }, L31 = { 31 }, Banner = { SceneKit.PlaceCover, SceneKit.PlaceName };

    private static readonly uint[] FirstKey = { 0 };

    public override void SetParam(int sid)
    {
        MorningStoryHeader(sid);
        UseText(static rs => rs.scenarioWithoutText, sheet: 3, pos: 1, always: Line.V);

        // 0: the morning taken over a last time; its end step opens the lounge under black.
        TakeMorning(label: 0, priority: 10000, story: true,
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                sd.mainP = gd.personFromId[Miro];
                gd.SetState(gs_MorningScene, ref sd);
                Opening(Scene(sd));
            });

        // 1 to 3: the party, Miro's farewell and the staff roll, one chain in the first phase of the morning scene.
        Act(States(gs_MorningScene), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true, select: StoryScene, scene: Party);
        Act(States(gs_MorningScene), label: 46, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0,
            select: StoryScene, scene: Farewell);
        Act(States(gs_MorningScene), label: 86, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0,
            select: StoryScene, scene: StaffRoll, doAfter: EndingMarks, finAtHere: ReturnToTitle);
    }

    /// <summary>Day 1 of a loop without a Kelmir with Miro aboard, the first story told and the full cast's of all notes played.</summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        var img = gd.baseData;
        return img.day == 1 && gd.personFromId[Miro] >= 0 && (img.sce_all_flg & Gate) == Gate
               && img.yakuNum[(int)Setting.Yakuwari.y_Ravud] == 0;
    }

    /// <summary>The base opening; then the loop is the story's and events stay shut.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_LoopOwned | sf_EventRunning;
        return true;
    }

    /// <summary>The lounge with LuNet under black, the bell loaded, the close view, the curtain fading away.</summary>
    private static void Opening(SceneKit s)
        => s.LoadSound(Bell).WaitLoad()
            .Load(Lounge).Wait(0.4f).WaitLoad()
            .StoryMorning(0.6f, endFrame: false, type: 6, seat: SceneKit.SeatOfId(LuNet), face: 6,
                pos: 1, camera: new Vector4(320f, 120f, 320f, 180f), screens: static () =>
                {
                    var sp = Data.sp;
                    Picture(0, Lounge, withLog: false);
                    sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                    sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                });

    /// <summary>A plain screen at <paramref name="layer"/> with one loaded picture as sprite 0, shown, at once.</summary>
    private static void Picture(uint layer, string texture, bool withLog = false, Vector2? at = null)
    {
        var sp = Data.sp;
        sp.SetScreen(Setting.Screen.s_none, layer, withLog);
        if (!sp.m_sb.TryGetValue(layer, out var scr)) return;
        scr.SetTexture(0, scr.transform, 0, texture, at);
        if (scr.m_spriteMap.TryGetValue(0, out var sprite)) sprite.SetVisible(true);
    }

    /// <summary>A step of the scene's own that ends the frame.</summary>
    private static SceneKit Frame(SceneKit s, Action work)
        => s.Step(_ =>
        {
            work();
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: true);

    private static void GoOn() => Data.gd.forwardNext = true;
}
