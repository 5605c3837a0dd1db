/*
 * Plays Vesa6Scenario through SceneFixture and reads the outcome from the game state, then probes
 * its opening condition without playing. The playthrough lets Play build and run the stage, while
 * the opening test calls Build itself so that one change can be slipped in before CanOpen is
 * asked. Both look seats up through personFromId, because a person's id is not their index in
 * chara.
 */
using Loopship.Content.Events.Vesa;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Vesa;

/// <summary>Vesa's sixth event through the scene fixture from the first morning, straight and reloaded from its save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Vesa6ScenarioTests
{
    private const int Slot = 137;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_first_morning_at_the_main_console_gives_note_5_once_and_opens_the_discussion(bool reload, bool noteKnown)
    {
        using var f = new SceneFixture(nameof(Vesa6Scenario), stage =>
        {
            // Sets the note's bit before the scene runs, so the scene finds it known. The bit ends
            // up set either way, but gainExp must then stay at 0 instead of rising to 50.
            if (noteKnown) stage.Prepare += static gd => gd.chara[gd.personFromId[Vesa6Scenario.VesaId]].allFlg |= 1UL << 5;
        });
        f.Play([], reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int v = gd.personFromId[Vesa6Scenario.VesaId];
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        Assert.Equal(GameData.gs_Discussion, img.state);
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_LoopOwned);
        Assert.Equal(1UL << 5, gd.chara[v].allFlg & (1UL << 5));
        Assert.Equal(noteKnown ? 0u : 50u, img.gainExp);
        // Bit 0x2 is the mark that keeps the event from opening in the "completed" row below.
        Assert.Equal(0x6, img.sce_ind_flg[Slot] & 0x6);
        Assert.Equal(0x13u, (uint)img.memEventList[Vesa6Scenario.GalleryEvent].childImg[0]);
        Assert.Single(gd.nissiList, n => n.sid == Slot && n.aid == 1);
    }

    // what the morning changes -> the event opens
    [Theory]
    [InlineData("", true)]
    [InlineData("day 2", false)]
    [InlineData("no Fenna", false)]
    [InlineData("no LuNet", false)]
    [InlineData("Miro's note 1 unknown", false)]
    [InlineData("loop owned", false)]
    [InlineData("completed", false)]
    public void The_event_opens_only_on_the_first_morning_with_all_six(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Vesa6Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        switch (change)
        {
            case "day 2": gd.baseData.day = 2; break;
            // A seat of -1 is how the map says that a person is not in this loop.
            case "no Fenna": gd.personFromId[Vesa6Scenario.FennaId] = -1; break;
            case "no LuNet": gd.personFromId[Vesa6Scenario.LuNetId] = -1; break;
            case "Miro's note 1 unknown": gd.chara[gd.personFromId[Vesa6Scenario.MiroId]].allFlg &= ~(1UL << 1); break;
            case "loop owned": gd.baseData.sce_flg |= GameData.sf_LoopOwned; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }
}
