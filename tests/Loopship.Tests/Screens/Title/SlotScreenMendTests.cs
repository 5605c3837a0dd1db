/*
 * Puts the slot screens and the autosave in front of storage that fails or holds junk, then checks
 * what the player is shown and what is left in memory and on disk. Each test builds its own
 * TitleWorld, so the failure switches and save files belong to that test. Scripts and dialogs
 * finish some frames after they are started, so each step is followed by a wait for a visible
 * condition. A dialog is awaited until its state is 1 and given 25 more frames before it is
 * answered.
 */
using Loopship.Core;
using Loopship.Save;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.Title;

[Collection(GlobalStateCollection.Name)]
public sealed class SlotScreenMendTests
{
    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frame. It is
    /// evaluated once more for the assertion, so it must be repeatable.
    /// </summary>
    private static void Run(TitleWorld w, Func<bool> done, int frames = 300)
    {
        for (int i = 0; i < frames && !done(); i++) w.H.Frame();
        Assert.True(done());
    }

    [Fact]
    public void AnOptionsOnlySaveThatFailsIsNotRepeatedByTheNextGameAutosave()
    {
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        var gd = w.Sdm.m_gameData;
        string auto = w.Dir.Full("save/slot0/auto.data");
        // With the file gone, its presence at the end proves that the second autosave wrote the
        // game.
        File.Delete(auto);
        // Here 2 asks for the options alone. The failed save must still return it to 0, or the
        // next autosave would skip the game again.
        gd.saveType = 2;
        w.Fs.FailAfterBytes = 0;
        w.Fs.FailWhen = name => name == "setting.data";
        bool after = false;
        w.H.Sp.AutoSave(55000);
        // This marker script is queued behind the autosave, so the flag turns true only after the
        // autosave has had its turn.
        w.H.Sp.AddScript(_ => { after = true; return true; }, ScriptParser.Script.EndAtOnce, false);
        Run(w, () => after);
        Assert.Equal(0, gd.saveType);
        // The next autosave is the game's again: "auto.data" is written, not only the options.
        w.Fs.FailAfterBytes = null;
        while (w.H.Map[AutoSaveScreen.NoticeLayer] is not null) { w.H.Sp.RemoveScreen(AutoSaveScreen.NoticeLayer); w.H.Frame(); }
        after = false;
        w.H.Sp.AutoSave(55000);
        w.H.Sp.AddScript(_ => { after = true; return true; }, ScriptParser.Script.EndAtOnce, false);
        Run(w, () => after);
        Assert.True(File.Exists(auto));
    }

    [Theory]
    [InlineData(false, 3)]   // continue: "auto.data", and the loop start it would go on from
    [InlineData(true, 7)]    // restart: "0100.data"
    public void ADamagedSlotFileGivesTheFailedLoadNoticeAndChangesNothing(bool restart, int row)
    {
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        w.Sdm.m_gameData.pellName = "Kept";
        string file = w.Dir.Full("save/slot0/" + (restart ? "0100.data" : "auto.data"));
        // A fixed pattern, cut to a byte (i = 7 gives 270, kept as 14), so the file can be
        // compared byte for byte afterwards.
        var junk = Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray();
        File.WriteAllBytes(file, junk);
        if (!restart) File.WriteAllBytes(w.Dir.Full("save/slot0/0100.data"), junk);
        var screen = w.Open<LoadSlotScreen>(Setting.Screen.s_LoadSlot, 200);
        w.H.Frames(6);
        if (restart)
        {
            // Restart asks first, so in that case the Press(0) below answers the question; in the
            // continue case it picks the slot.
            w.Press(3);
            Run(w, () => w.H.Map[SlotScreen.DialogLayer] is YesNoDialogScreen { state: 1 });
            w.H.Frames(25);
        }
        w.Press(0);
        Run(w, () => screen.m_saveState == Screen.SaveState.CannotLoad);
        Run(w, () => w.H.Map[SlotScreen.DialogLayer] is YesNoDialogScreen { state: 1 });
        var notice = (YesNoDialogScreen)w.H.Map[SlotScreen.DialogLayer]!;
        Assert.False(notice.m_canSelect);
        // strList holds the text already split into lines, so the line breaks are taken out of the
        // expected text before comparing.
        Assert.Equal(w.H.Rs.GetScreenText(17, row).Replace("\n", ""), string.Concat(notice.m_textAreaMap["mes"].strList));
        Assert.Equal(SaveLoadFailure.Damaged, w.Sdm.lastLoadFailure);
        Assert.Equal("Kept", w.Sdm.m_gameData.pellName);
        Assert.Equal(junk, File.ReadAllBytes(file));
        w.H.Frames(25);
        w.Press(0);
        Run(w, () => screen.m_saveState == Screen.SaveState.None);
    }

    [Fact]
    public void ACreationThatFailsAfterAnOverwriteShowsTheNoticeAndRedrawsTheEmptiedCaption()
    {
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        var screen = w.Open<CreateSlotScreen>(Setting.Screen.s_CreateSlot, 200);
        w.H.Frames(6);
        Assert.NotEqual(w.H.Rs.GetScreenText(1, 1), string.Concat(screen.m_textAreaMap["slot0"].strList));
        w.Press(0);
        Run(w, () => w.H.Map[SlotScreen.DialogLayer] is YesNoDialogScreen { state: 1 });
        w.H.Frames(25);
        w.Fs.FailAfterBytes = 0;                        // the new game's first save fails; the delete goes through
        w.Fs.FailWhen = name => name == "auto.data";
        w.Press(0);                                     // yes: delete, then create
        // The && binds first: the wait ends when count is 3, or when it is 0 with a dialog in
        // state 1. The next wait then requires the dialog in both cases.
        Run(w, () => screen.count == 3 || screen.count == 0 && w.H.Map[SlotScreen.DialogLayer] is YesNoDialogScreen { state: 1 });
        Run(w, () => w.H.Map[SlotScreen.DialogLayer] is YesNoDialogScreen { state: 1 });
        Assert.Equal(Screen.SaveState.NewSave, screen.m_saveState);
        w.H.Frames(25);
        Assert.False(w.Sdm.IsSlotExist(0));
        Assert.Equal(w.H.Rs.GetScreenText(1, 1), string.Concat(screen.m_textAreaMap["slot0"].strList));
        w.Press(0);
        Run(w, () => screen.m_saveState == Screen.SaveState.None);
    }
}
