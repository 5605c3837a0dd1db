/*
 * Checks the script parser's load commands, which queue steps on scriptQueue instead of loading at
 * the call. A test sets up its state with World, gives commands to h.Sp, runs frames so that the
 * queue drains, and then reads the outcome from the counts in h.Rs and from the game data in the
 * static Data.gd. Because Data.gd is shared by the whole process, the class sits in the global
 * state collection.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Visual;

[Collection(GlobalStateCollection.Name)]
public sealed class LoadCommandTests
{
    /// <summary>
    /// The place is set after Init, so that Init cannot overwrite it, and before Initialize hands
    /// the image to the game data. The caller disposes the harness.
    /// </summary>
    private static ScreenHarness World(byte place)
    {
        var h = new ScreenHarness();
        var gd = new GameData();
        var image = new SaveDataManager.SaveDataFileImage();
        image.Init();
        image.place = place;
        gd.Initialize(image);
        Data.gd = gd;
        return h;
    }

    [Fact]
    public void LoadPlace_255_without_a_current_place_queues_nothing_and_WaitLoad_passes()
    {
        using var h = World(255);
        h.Sp.LoadPlace(255, true);
        Assert.Empty(h.Sp.scriptQueue);
        h.Sp.WaitLoad();
        h.Frame();
        Assert.Empty(h.Sp.scriptQueue);
    }

    /// <summary>No load command ends the frame: with no load running, a step behind the wait runs in the same frame.</summary>
    [Fact]
    public void A_step_behind_WaitLoad_runs_in_the_frame_the_wait_ends()
    {
        using var h = World(255);
        bool ran = false;
        h.Sp.WaitLoad();
        // The test runs a single frame, so the flag is set only if the wait ends and the queue
        // goes on to this step at once.
        h.Sp.AddScript(_ => { ran = true; return true; }, ScriptParser.Script.EndAtOnce, false);
        h.Frame();
        Assert.True(ran);
        Assert.Empty(h.Sp.scriptQueue);
    }

    // command -> every step it queues goes on to the next one in the same frame
    [Theory]
    [InlineData("LoadTexture")]
    [InlineData("LoadSound")]
    [InlineData("LoadPlace")]
    [InlineData("UnloadTexture")]
    [InlineData("UnloadSound")]
    [InlineData("UnloadPlace")]
    [InlineData("WaitLoad")]
    public void No_load_command_queues_a_frame_ending_step(string command)
    {
        using var h = World(5);
        var sp = h.Sp;
        switch (command)
        {
            case "LoadTexture": sp.LoadTexture("entry"); break;
            case "LoadSound": sp.LoadSound("se_select"); break;
            case "LoadPlace": sp.LoadPlace(7, true); break;
            case "UnloadTexture": sp.UnloadTexture("entry"); break;
            case "UnloadSound": sp.UnloadSound("se_select"); break;
            case "UnloadPlace": sp.UnloadPlace(); break;
            case "WaitLoad": sp.WaitLoad(); break;
        }
        // Assert.All passes on an empty queue, so this check has to come first. The steps are then
        // cleared without being run.
        Assert.NotEmpty(sp.scriptQueue);
        Assert.All(sp.scriptQueue, step => Assert.False(step.isSingle));
        sp.scriptQueue.Clear();
    }

    [Fact]
    public void LoadPlace_255_with_a_current_place_is_skipped()
    {
        using var h = World(7);
        h.Sp.LoadPlace(255, true);
        Assert.Empty(h.Sp.scriptQueue);
    }

    [Fact]
    public void LoadPlace_without_place_data_loads_the_picture_and_keeps_the_place()
    {
        using var h = World(5);
        h.Sp.LoadPlace(7, false);
        h.Sp.WaitLoad();
        h.Frames(5);
        Assert.Empty(h.Sp.scriptQueue);
        // Place 7 shows diningRoom. With false as the second argument only placeImgNum moves to 7
        // while the current place stays 5, and UnloadPlace still finds the picture to release.
        Assert.Equal(1, h.Rs.GetTexture("diningRoom")!.count);
        Assert.Equal(7, Data.gd.placeImgNum);
        Assert.Equal(5, Data.gd.baseData.place);
        h.Sp.UnloadPlace();
        h.Frames(3);
        Assert.Equal(0, h.Rs.GetTexture("diningRoom")!.count);
    }

    [Fact]
    public void Two_rooms_sharing_a_picture_count_it_twice()
    {
        using var h = World(5);
        h.Sp.LoadPlace(26, true);
        h.Sp.LoadPlace(27, true);
        h.Sp.WaitLoad();
        h.Frames(8);
        // Places 26 and 27 both show personalRoom, so the two loads count 1, then 2. The later
        // load decides the current place, and each UnloadPlace takes one off again.
        Assert.Equal(2, h.Rs.GetTexture("personalRoom")!.count);
        Assert.Equal(27, Data.gd.baseData.place);
        h.Sp.UnloadPlace();
        h.Sp.UnloadPlace();
        h.Frames(4);
        Assert.Equal(0, h.Rs.GetTexture("personalRoom")!.count);
    }

    [Fact]
    public void Loads_chain_and_a_step_behind_them_waits_for_WaitLoad()
    {
        using var h = World(255);
        // The range below starts at 3, so -1 makes a step that never ran fail, just like one that
        // did not wait.
        int ranAt = -1;
        h.Sp.LoadTexture("entry");
        h.Sp.LoadSound("se_select");
        h.Sp.WaitLoad();
        h.Sp.AddScript(_ => { ranAt = h.FrameCount; return true; }, ScriptParser.Script.EndAtOnce, false);
        h.Frames(10);
        Assert.NotNull(h.Rs.GetTexture("entry"));
        // CheckVoiceData is true for a name that was never registered, so false here shows that
        // the sound was loaded.
        Assert.False(h.Rs.CheckVoiceData("se_select"));
        Assert.InRange(ranAt, 3, 8);
    }

    [Theory]
    [InlineData(ResourceLoader.LoadState.ls_Texture)]
    [InlineData(ResourceLoader.LoadState.ls_None)]
    public void The_phase_loader_runs_the_always_phase_for_other_states(ResourceLoader.LoadState state)
    {
        using var h = World(255);
        h.Sp.resourceLoader.Initialize(h.Sp, state, "entry");
        h.RunTasks(ScriptParser.LoaderThreadEntry(h.Sp.resourceLoader));
        // In these states the name given to Initialize is ignored: "entry" stays unregistered and
        // the pictures of m_loadPhaseAll are registered instead.
        Assert.Null(h.Rs.GetTexture("entry"));
        foreach (var t in h.Config.m_loadPhaseAll.textures) Assert.NotNull(h.Rs.GetTexture(t));
    }

    /// <summary>
    /// A cleared game gives 3 whatever the other flags are. Without it, both flags give 2,
    /// pf_clearKelm0 alone gives 1, and none gives 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 3)]
    [InlineData(true, true, true, 3)]
    [InlineData(false, true, true, 2)]
    [InlineData(false, false, true, 1)]
    [InlineData(false, false, false, 0)]
    public void Title_art_by_progress(bool cleared, bool normal, bool kelm0, int type)
    {
        var gd = new GameData { pf_cleared = cleared, pf_clearNormal = normal, pf_clearKelm0 = kelm0 };
        Assert.Equal(type, Loopship.Game.GameSteps.TitleArtType(gd));
    }
}
