using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.InGame;

/// <summary>
/// Scenes played by real frames with the skip chord (Cancel and Down) held from the start and no other go-ahead: the
/// chord goes on through the text waits and the message window's go-ahead alike, and stops only at a dialog, which
/// wants its answer (the scripted player answers it by a Submit tap once it has stood unanswered for a while).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SkipChordSceneTests
{
    private const int DialogHeld = 90;

    // stage -> the scene plays to its end state under the chord alone, its dialogs answered by the player
    [Theory]
    [InlineData("REHumanScenario")]
    [InlineData("REArdo0Scenario")]
    [InlineData("Calder5Scenario")]
    [InlineData("Calder5Scenario:morning")]
    public void The_held_chord_plays_the_scene_through_and_waits_only_for_its_dialogs(string stage)
    {
        using var f = new SceneFixture(stage) { HoldChord = true };
        object? firstDialog = null;
        int heldFrames = 0, frames = 0;
        bool dialogStood = false;
        // the first dialog gets no tap for a while: the chord must not answer it
        f.HoldTaps = _ =>
        {
            var dialog = SceneFixture.OpenDialog(Data.sp!);
            if (dialog is null) return false;
            firstDialog ??= dialog;
            if (!ReferenceEquals(dialog, firstDialog) || heldFrames >= DialogHeld) return false;
            if (++heldFrames == DialogHeld) dialogStood = true;
            return true;
        };
        var lines = new List<string>();
        f.Until = _ =>
        {
            frames++;
            if (f.WindowText() is { Length: > 0 } t && (lines.Count == 0 || lines[^1] != t)) lines.Add(t);
            return false;
        };
        f.Play(Array.Empty<int>(), reload: false, maxFrames: 4000);
        Assert.True(dialogStood, "the first dialog closed under the chord after " + heldFrames + " frames");
        Assert.True(lines.Count >= 2, "lines seen: " + string.Join(" | ", lines));
        Assert.True(frames < 2500, frames + " frames");
    }
}
