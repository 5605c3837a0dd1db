using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// The first night: the free time taken over once the placements are done, Vosk in the dining room, and the move map
// shown under the blue veil with its lesson. The map stays open; the player's choice of place goes on from there.
public partial class TutorialLoop3Scenario
{
    /// <summary>The move map's layer and the blue veil above it.</summary>
    public const uint MapLayer = 100, MapVeil = 101;

    /// <summary>The rows Vosk opens the night with: the names of those put to sleep today, or nobody's.</summary>
    public const int SleptTodayRow = 21, NobodySleptRow = 26;

    // ---- 6: the move map's lesson ------------------------------------------------------------------------------------------

    private static void MapLessonSelect(ref scenarioData sd, ref actionData ad)
    {
        if ((sd.flg & sof_StateOwner) != 0 && Day < 2 && Phase == 0) ad.power = 1f;
    }

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits };

    private static void MapLesson(SceneKit s)
    {
        // Those put to sleep today, named by Vosk; with nobody, the row that says so (an empty list would read as a gap).
        ushort slept = G.GetShokeiFlg(G.baseData.day);
        string names = slept == 0 ? "" : G.GetNameList(Me, slept, s.Row(22));
        s.LoadPlace(6)
            .PlaceBanner(endFrame: false, seconds: 0.3f)
            .WaitLoad()
            .Wait(0.6f, false)
            .PlaceReveal(endFrame: true, seconds: 1f, window: true)
            .Wait(0.25f)
            .GuideVoice(35, endFrame: true, resetCamera: false, wait: 0.25f, skip: true)
            .At(-1);
        if (slept == 0) s.Say(NobodySleptRow, -1, Guide, Me, N | C);
        else s.SayWith(SleptTodayRow, -1, Guide, Me, N | C, names);
        s.Wait(0.4f)
            .Music("bgm09", 1.2f, 0.65f)
            .TextWait()
            .Say(23, -1, Guide, Me, W | N | C)
            .CrossFade(BackAndPortraits, 30, 0.6f, type: 4)
            .UnloadPlace()
            .Remove(35)
            .Wait(0.2f)
            .Se("se_jidoudoa")
            .WaitFade(true, true, 30)
            .Wait(0.4f)
            .Say(24, -1, Guide, Me, N | C)
            .Load("base_bg").WaitLoad()
            .Load("move").WaitLoad()
            .WaitText()
            .Remove(SceneKit.WindowLayer)
            .Se("se_square")
            .Veiled(Setting.Screen.s_Move2, MapLayer, endFrame: false)
            .Wait(0.45f)
            .Notice(25, 3)
            .LiftVeil(MapVeil, endFrame: true);
    }
}
