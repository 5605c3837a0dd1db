using Loopship.Content.Story;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The loops without a Kelmir played by keys alone through the real frames (stall watch): a new slot whose set-up
/// allows a loop without a Kelmir, set up by keys, taken over by the first story on its first morning and ended into
/// the next set-up; that set-up confirmed by keys again, and the next loop without a Kelmir plays the repeated scene
/// and ends into the set-up once more. No frame draws a placeholder.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StoryPlayTests
{
    /// <summary>Nine aboard with no Kelmir: an engineer, a doctor, a guardian angel and six of the crew.</summary>
    private static readonly int[] NineWithoutKelmir = { 0, 1, 1, 1, 0, 6, 0, 0, 0 };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Loops_without_a_Kelmir_set_up_by_keys_play_the_first_story_then_the_repeated_one(int seed)
    {
        using var s = new GameSession(seed);
        s.BeginLoop(NineWithoutKelmir, storyFlags: LoopRun.RolesOpen | GameData.saf_EventsOpen | GameData.saf_NoKelmirOpen);
        ushort loop = s.Gd.baseData.loop;
        var audit = new DrawnTextAudit();
        var states = new List<int>();
        s.Play.Player = _ =>
        {
            audit.Look(s.Host.LastFrame, () => "state " + s.Gd.baseData.state);
            int st = s.Gd.baseData.state;
            if (states.Count == 0 || states[^1] != st) states.Add(st);
        };
        var img = s.Gd.baseData;
        bool SetUpStands() => img.state == GameData.gs_MakeLoop && s.App.m_scriptParser!.scriptQueue.Count == 0
                              && s.App.m_frontBuffer.TryGetValue(100, out var scr) && scr?.GetType().Name == "MakeLoopScreen";

        Assert.True(s.Play.RunUntil(() => (img.sce_all_flg & GameData.saf_MainFirstDone) != 0 && SetUpStands(), 60000),
            "the first story: " + string.Join(",", states) + "\n" + s.Play.Watch.Dump());
        Assert.Equal(0x7, img.sce_ind_flg[128] & 0x7);
        Assert.Equal(loop, img.loop);
        Assert.Contains(GameData.gs_MorningScene, states);

        // the full cast's loop after the first story has been played: the next loop without a Kelmir is the repeated scene
        img.sce_ind_flg[129] |= 0x2;
        states.Clear();
        Assert.True(s.Play.RunUntil(() => (img.sce_ind_flg[120] & 0x1) != 0 && SetUpStands(), 60000),
            "the repeated story: " + string.Join(",", states) + "\n" + s.Play.Watch.Dump());
        Assert.Contains(GameData.gs_MorningScene, states);
        Assert.Equal(0x7, img.sce_ind_flg[128] & 0x7);
        Assert.Equal(loop, img.loop);
        Assert.True(audit.Count == 0, audit.Report());
        // the story's autosave holds the set-up of day 1 (read last: a load fills the store the game plays in)
        var saved = s.FreshManager();
        Assert.True(saved.LoadSlot(0, SaveDataManager.AutoFileName));
        Assert.Equal((GameData.gs_MakeLoop, (byte)1), (saved.m_gameData.baseData.state, saved.m_gameData.baseData.day));
        Assert.NotEqual(0UL, saved.m_gameData.baseData.sce_all_flg & GameData.saf_MainFirstDone);
    }
}
