using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The vote follows the discussion's last line. Played headless through the real frame loop with scripted keys and
/// clicks: a press made as the vote opens, a key held down from the line before, or a click on a chip while the screen
/// fades in casts no vote; a press made once the list stands with its cursor does.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DecisionPressTests
{
    private const int Seed = 5;

    public enum Press
    {
        /// <summary>Enter goes down and up on the frame the vote screen is opened.</summary>
        TapAsItOpens,
        /// <summary>Enter goes down on that frame and stays down.</summary>
        HeldFromOpening,
        /// <summary>The press that takes the line before away stays down until the vote stands.</summary>
        HeldFromTheLineBefore,
        /// <summary>A click while the screen fades in on the chip its cursor starts on (a click there votes).</summary>
        ClickWhileItFadesIn,
    }

    [Theory]
    [InlineData(Press.TapAsItOpens)]
    [InlineData(Press.HeldFromOpening)]
    [InlineData(Press.HeldFromTheLineBefore)]
    [InlineData(Press.ClickWhileItFadesIn)]
    public void A_press_from_before_the_vote_stood_casts_no_vote_and_a_fresh_one_does(Press press)
    {
        int seed = SeedSearch.Find(Seed, ReachesTheVote, "a day whose call for the vote ends on one line before the vote", count: 20);
        using var w = new NotebookWalk(seed, untilNight: false);
        var gd = w.Gd;
        var input = w.S.Host.Input;

        // Taps play the day to the call for the vote: its music starts softly under the last line, which waits for
        // the player's press.
        w.S.Play.TapEvery = 20;
        w.Until(() => gd.baseData.state == GameData.gs_Discussion && VoteMusic(w.S), 20000, "the call for the vote");
        w.S.Play.TapEvery = 0;
        w.S.Play.Run(30);
        Assert.Null(w.At(40));
        // The press that takes the last line away: a tap, or a key that stays down.
        input.Enqueue(InputEvent.KeyDown(Key.Enter));
        if (press != Press.HeldFromTheLineBefore) input.Enqueue(InputEvent.KeyUp(Key.Enter));
        w.Until(() => w.At(40) is VoteScreen, 600, "the vote screen");
        var vote = (VoteScreen)w.At(40)!;
        Assert.Equal(VoteScreen.Pick, vote.state);
        // The screen was opened during the frame just run: a press now reaches it on its first frames.
        if (press == Press.TapAsItOpens)
        {
            input.Enqueue(InputEvent.KeyDown(Key.Enter));
            input.Enqueue(InputEvent.KeyUp(Key.Enter));
        }
        else if (press == Press.HeldFromOpening) input.Enqueue(InputEvent.KeyDown(Key.Enter));
        else if (press == Press.ClickWhileItFadesIn)
        {
            w.S.Play.Run(3);
            Assert.NotEmpty(w.Sp.scriptQueue);
            input.Enqueue(InputEvent.Move(NotebookWalk.Centre(vote, 1000 + (uint)vote.selectTgt)));
            w.S.Play.Run(1);
            input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
            input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
        }

        // Long after the screen stands with its cursor, the vote is still the player's to cast.
        w.S.Play.Run(90);
        Assert.Equal(VoteScreen.Pick, vote.state);
        Assert.Equal(0, vote.ballot.nowPlayer);
        Assert.True(vote.m_spriteMap[6000].GetVisible(), "the cursor stands");

        // Let go (when held), then one fresh press casts it.
        input.Enqueue(InputEvent.KeyUp(Key.Enter));
        w.S.Play.Run(5);
        Assert.Equal(VoteScreen.Pick, vote.state);
        input.Enqueue(InputEvent.KeyDown(Key.Enter));
        input.Enqueue(InputEvent.KeyUp(Key.Enter));
        w.S.Play.Run(3);
        Assert.Equal(VoteScreen.Counting, vote.state);
        Assert.Equal(1, vote.ballot.nowPlayer);
        Assert.Equal(VoteBallot.Candidate | vote.ballot.SeatAt(vote.selectTgt), gd.chara[0].tohyo_rireki[gd.baseData.day - 1][^1]);
    }

    /// <summary>The call for the vote's music is playing.</summary>
    private static bool VoteMusic(GameSession s)
    {
        var audio = s.Host.Audio;
        for (int i = 0; i < audio.MusicPlayerCount; i++)
            if (audio.Music(i) is { IsPlaying: true, AssetName: "K_bgm_01_strm" }) return true;
        return false;
    }

    /// <summary>
    /// Whether the seed's day, played by taps, comes to the call for the vote with its music under one last line that a
    /// single press takes away into the vote screen (the day the test needs).
    /// </summary>
    private static bool ReachesTheVote(int seed)
    {
        try
        {
            using var w = new NotebookWalk(seed, untilNight: false);
            var gd = w.Gd;
            w.S.Play.TapEvery = 20;
            if (!w.S.Play.RunUntil(() => gd.baseData.state == GameData.gs_Discussion && VoteMusic(w.S), 20000)) return false;
            w.S.Play.TapEvery = 0;
            w.S.Play.Run(30);
            if (w.At(40) is not null) return false;
            w.S.Host.Input.Enqueue(InputEvent.KeyDown(Key.Enter));
            w.S.Host.Input.Enqueue(InputEvent.KeyUp(Key.Enter));
            return w.S.Play.RunUntil(() => w.At(40) is VoteScreen, 600);
        }
        catch (StallException)
        {
            return false;
        }
    }
}
