/*
 * Plays whole scenes built from many queued steps: the cold-sleep dialogue, the information banner
 * with its one-time explanation, and the discussion banner. The tests set the day, the entries and
 * the flags in the store's baseData, call one scene command, and run the harness frame by frame
 * until the queue is empty. Where a scene opens dialogs, PlayAnswering presses submit and collects
 * their messages for comparison. The layers a scene used are then checked to be empty.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Dialogue;

[Collection(GlobalStateCollection.Name)]
public sealed class SceneCommandTests : IDisposable
{
    private readonly DialogueFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Plays the queue, answering each dialog; returns the dialogs' messages in the order they showed.</summary>
    private List<string> PlayAnswering(uint dialogLayer)
    {
        var seen = new List<string>();
        YesNoDialogScreen? last = null;
        // The limit keeps a stuck scene from looping forever; the assertion after the loop then
        // reports it.
        for (int i = 0; i < 3000 && _f.Sp.scriptQueue.Count > 0; i++)
        {
            _f.In.Pressed.Clear();
            if (_f.H.Map[dialogLayer] is YesNoDialogScreen d)
            {
                // A dialog stays up for many frames, so a message is added only when the instance
                // changes. Two dialogs with equal text still count as two.
                if (!ReferenceEquals(d, last)) seen.Add(DialogueFixture.Text(d, "mes"));
                last = d;
                if (d.state == 1 && d.waitTime > 0.35f) _f.In.Pressed.Add(0);
            }
            _f.H.Frame();
        }
        Assert.Empty(_f.Sp.scriptQueue);
        return seen;
    }

    // day, cold-sleep entries by seat (255 none) -> seats whose scene plays, in order
    [Theory]
    [InlineData(3, new byte[] { 255, 2, 255, 2, 255, 255 }, new[] { 3, 1 })]
    [InlineData(3, new byte[] { 255, 1, 255, 255, 255, 255 }, new int[0])]
    [InlineData(2, new byte[] { 1, 255, 255, 255, 255, 0 }, new[] { 0 })]
    public void Cold_sleep_scenes_play_highest_seat_first(int day, byte[] entries, int[] seats)
    {
        // A seat plays when its entry is the day before the current one. On day 3 the entries of 2
        // at seats 1 and 3 give 3, 1, while an entry of 1 gives nothing.
        var img = _f.Gd.baseData;
        img.day = (byte)day;
        // Clears the whole list first, so places beyond the six copied entries also read as none.
        Array.Fill(img.shokeiList, (byte)255);
        entries.CopyTo(img.shokeiList, 0);
        Assert.Equal(seats, ScriptParser.ColdSleepSeats());
        int before = _f.Sp.scriptQueue.Count;
        _f.Sp.ShowColdDialogue();
        if (seats.Length == 0)
        {
            Assert.Equal(before, _f.Sp.scriptQueue.Count);
            return;
        }
        var names = PlayAnswering(200);
        var suffix = _f.H.Rs.GetOthersText(3, 6);
        Assert.Equal(seats.Select(s => Data.Chara[_f.Gd.chara[s].id].name + suffix), names);
        // The scene's layers are all gone again; the portrait layer was faded out through the copy.
        foreach (uint l in new uint[] { 15, 20, 29, 30, 200 }) Assert.Null(_f.H.Map[l]);
    }

    [Fact]
    public void Nobody_in_the_loop_means_no_scene()
    {
        _f.Gd.baseData.totalNum = 0;
        _f.Sp.ShowColdDialogue();
        Assert.Empty(_f.Sp.scriptQueue);
    }

    [Fact]
    public void The_player_in_cold_sleep_gets_the_blue_backdrop_and_no_portrait()
    {
        var img = _f.Gd.baseData;
        img.day = 4;
        Array.Fill(img.shokeiList, (byte)255);
        img.shokeiList[0] = 3;
        _f.Sp.ShowColdDialogue();
        // Three frames are enough to set the scene up; playing it to the end would remove the
        // layers inspected here.
        for (int i = 0; i < 3; i++) _f.H.Frame();
        var backdrop = Assert.IsType<ColorScreen>(_f.H.Map[15]);
        Assert.Equal(Loopship.Core.Platform.ColorF.FromRgba(0x000B3EFFu), backdrop.color!.Color);
        Assert.Equal(new System.Numerics.Vector4(0.208f, 0.31f, 0.6f, 1f), _f.H.Map[20]!.colorCoeff);
    }

    [Fact]
    public void The_first_information_banner_explains_once()
    {
        _f.Gd.baseData.sce_all_flg = 0;
        int before = _f.Sp.scriptQueue.Count;
        _f.Sp.ShowInfoUpdateMes("New information", 45002, 0, true);
        int first = _f.Sp.scriptQueue.Count - before;
        // Bit 19 is already set when the call returns, before a queued step has run.
        Assert.NotEqual(0UL, _f.Gd.baseData.sce_all_flg & (1UL << 19));
        var dialogs = PlayAnswering(50400);
        // the notice is two lines; the dialog shows them one under the other
        Assert.Equal(new[] { _f.H.Rs.GetOthersText(3, 7).Replace("\n", "", StringComparison.Ordinal) }, dialogs);

        _f.Sp.ShowInfoUpdateMes("More information", 45002, 0, true);
        // The first playback emptied the queue, so this count belongs to the second banner, which
        // needs fewer steps without the explanation.
        Assert.True(_f.Sp.scriptQueue.Count < first);
        Assert.Empty(PlayAnswering(50400));
        Assert.Null(_f.H.Map[45002]);
    }

    [Fact]
    public void A_banner_slides_in_holds_and_slides_out()
    {
        _f.Sp.ShowDiscussMes("Discussion", 45002);
        bool shown = false;
        int frames = 0;
        while (_f.Sp.scriptQueue.Count > 0 && frames < 600)
        {
            _f.H.Frame();
            frames++;
            if (_f.H.Map[45002] is Loopship.Screens.InGame.DiscussMesScreen b && b.IsShown)
            {
                shown = true;
                Assert.Equal("Discussion", DialogueFixture.Text(b, "mes"));
            }
        }
        Assert.True(shown);
        Assert.Null(_f.H.Map[45002]);
        // At 60 frames a second the 1.8 s make 108 frames, the lower bound; ten more are allowed
        // for moving between steps.
        Assert.InRange(frames, 108, 118); // 0.3 s in, 1.2 s held, 0.3 s out
    }
}
