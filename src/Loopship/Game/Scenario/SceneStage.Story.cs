using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of the main story's loops without a Kelmir.
public sealed partial class SceneStage
{
    /// <summary>All fifteen by character id, the player and Miro first.</summary>
    private static readonly int[] EveryoneAboard = [0, 11, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12, 13, 14];

    /// <summary>
    /// The loop the story's stages play: the character events open as the thirteenth loop's tutorial closes, and the
    /// tutorials own every loop up to that one, so a story loop comes later (and a story loop ends into the set-up of
    /// its own loop number, which no tutorial may claim). The fourteenth loop's set-up first explains the settings the
    /// events opened; the stages take the loop after it, whose set-up is an ordinary one.
    /// </summary>
    public const int FirstStoryLoop = 15;

    private static readonly Dictionary<string, Func<SceneStage>> s_story = new(StringComparer.Ordinal)
    {
        ["MainWithoutKfirstScenario"] = () => WithoutKelmir("MainWithoutKfirstScenario", EveryoneAboard, GameData.saf_EventsOpen),
        ["MainWithoutKfirstScenario:alone"] = () => WithoutKelmir("MainWithoutKfirstScenario", [0, 11], GameData.saf_EventsOpen),
        ["MainWithoutKScenario"] = () => WithoutKelmir("MainWithoutKScenario", EveryoneAboard, RepeatedStory),
        ["MainWithoutKScenario:alone"] = () => WithoutKelmir("MainWithoutKScenario", [0, 11], RepeatedStory),
        ["MainWithoutKafterScenario"] = () => FullCast("MainWithoutKafterScenario"),
        ["MainWithoutKlastScenario"] = () => WithoutKelmir("MainWithoutKlastScenario", EveryoneAboard, LastStory, -1),
        ["MainWithoutKlastScenario:noCalder"] = () => WithoutKelmir("MainWithoutKlastScenario", Without(9), LastStory, -1),
        ["MainWithoutKlastScenario:noArdo"] = () => WithoutKelmir("MainWithoutKlastScenario", Without(10), LastStory, -1),
        ["MainWithoutKlastScenario:roll"] = () =>
        {
            var stage = WithoutKelmir("MainWithoutKlastScenario", EveryoneAboard, LastStory, -1);
            stage.Prepare = SkipToTheRoll;
            return stage;
        },
        ["MainKelmMaxScenario"] = () => FullCast("MainKelmMaxScenario", [FullCastAfterFirst], KnowEveryNote),
    };

    /// <summary>A full-cast story's stage: the loop set-up of day 1 in a save past the first story.</summary>
    private static SceneStage FullCast(string scenarioClass, int[]? completedBefore = null, Action<GameData>? prepare = null) => new()
    {
        ScenarioClass = scenarioClass,
        Day = 1,
        State = GameData.gs_MakeLoop,
        Loop = FirstStoryLoop,
        SceAllFlg = RepeatedStory,
        Aim = false,
        CompletedBefore = completedBefore ?? [],
        Prepare = prepare,
    };

    /// <summary>
    /// The story marks of a save that has reached the final loop without a Kelmir: events open, the first story told
    /// and the full cast's loop of all notes played.
    /// </summary>
    public const ulong LastStory = RepeatedStory | GameData.saf_KelmMaxDone;

    /// <summary>
    /// The staff roll's demo: the final loop's morning is taken over as in play, and its party and Miro's farewell go on
    /// at once without their scenes, the farewell only taking the portraits and the window away as its scene does, so
    /// the staff roll (the last action) starts over the lounge right after its opening.
    /// </summary>
    private static void SkipToTheRoll(GameData gd)
    {
        var sc = Data.Scenario.FirstOrDefault(x => x?.GetType().Name == "MainWithoutKlastScenario")
                 ?? throw new InvalidOperationException("the final story is not registered");
        sc.actions[1].DoIt = static (ref GameData.scenarioData _, ref GameData.actionData _) => Data.gd.forwardNext = true;
        sc.actions[2].DoIt = static (ref GameData.scenarioData _, ref GameData.actionData _) =>
        {
            Data.sp.RemoveScreenInScript(SceneKit.Portraits);
            Data.sp.RemoveScreenInScript(SceneKit.WindowLayer);
            Data.gd.forwardNext = true;
        };
    }

    /// <summary>Everyone aboard but one character.</summary>
    private static int[] Without(int charaId) => EveryoneAboard.Where(id => id != charaId).ToArray();


    /// <summary>Every special note of the crew known (the bits below each one's note count of the save's note words).</summary>
    public static void KnowEveryNote(GameData gd)
    {
        var words = gd.baseData.s_chara_all_flg;
        for (int id = 1; id < Data.CharaNum && id < words.Length; id++)
        {
            int n = Data.Chara[id].d_tokkiNum;
            words[id] |= n >= 64 ? ulong.MaxValue : (1UL << n) - 1;
        }
    }

    /// <summary>The story marks of a save past the first loop without a Kelmir: events open, the first story told.</summary>
    public const ulong RepeatedStory = GameData.saf_EventsOpen | GameData.saf_MainFirstDone;

    /// <summary>
    /// The first morning of a story loop set up with no Kelmir (one engineer when there is room for one) and with Miro aboard,
    /// with the story marks <paramref name="story"/>: the morning's own frame opens the day, the story takes it over.
    /// The stage ends once the loop has ended into the next set-up.
    /// </summary>
    /// <remarks>The final loop's stage plays on (<paramref name="endState"/> -1): its ending returns to the title itself.</remarks>
    private static SceneStage WithoutKelmir(string scenarioClass, int[] cast, ulong story, int endState = GameData.gs_MakeLoop) => new()
    {
        ScenarioClass = scenarioClass,
        Cast = cast,
        Roles = [(0, Y.y_Murabito), (11, Y.y_Murabito)],
        RoleCounts = cast.Length > 3 ? [(Y.y_Uranai, 1)] : [],
        Day = 1,
        State = GameData.gs_Morning,
        Loop = FirstStoryLoop,
        SceAllFlg = story,
        Aim = false,
        EndState = endState,
        CompletedBefore = [FullCastAfterFirst],
    };

    /// <summary>
    /// The full-cast loop that takes the set-up over once the first story was told: the other story stages count it
    /// played (it has a stage of its own), so their loop ends into an ordinary set-up.
    /// </summary>
    public const int FullCastAfterFirst = 129;
}
