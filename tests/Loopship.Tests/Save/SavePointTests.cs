using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>A slot file is loaded only at a point the game saves at; a mode outside its set is mended.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SavePointTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    // loop, day, state, people, autoMode -> loads, autoMode after the load
    [Theory]
    [InlineData(0, 1, 0, 0, 1, true, 1)]     // a new game's set-up
    [InlineData(3, 1, 0, 9, 0, true, 0)]     // a later loop's set-up
    [InlineData(3, 2, 0, 9, 1, false, 0)]    // a set-up is never on day 2
    [InlineData(3, 0, 4, 9, 1, false, 0)]    // day 0
    [InlineData(3, 2, 4, 9, 1, true, 1)]     // a morning
    [InlineData(3, 2, 20, 9, 0, true, 0)]    // a night
    [InlineData(3, 2, 15, 9, 1, false, 0)]   // in the vote: never saved
    [InlineData(3, 2, 16, 9, 1, false, 0)]
    [InlineData(3, 2, 8, 9, 1, false, 0)]    // in the discussion
    [InlineData(0, 2, 4, 9, 1, false, 0)]    // a loop under way numbered 0
    [InlineData(3, 2, 4, -9, 1, false, 0)]   // nine people seated, a count of 0
    [InlineData(3, 2, 4, 9, 2, true, 1)]     // autoMode past its set: the player speaks first again
    [InlineData(3, 2, 20, 9, 255, true, 1)]
    public void A_slot_file_loads_only_at_a_save_point(int loop, int day, int state, int people, int autoMode, bool loads, int modeAfter)
    {
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(_dir.Path));
        Assert.True(m.CreateNewSlot(0));
        var img = m.m_saveDataImage;
        img.loop = (ushort)loop;
        img.day = (byte)day;
        img.state = (byte)state;
        img.autoMode = (byte)autoMode;
        img.totalNum = (byte)Math.Max(people, 0);
        for (int s = 0; s < Math.Abs(people); s++) img.s_id[s] = (byte)s;
        Assert.True(m.SaveData(0));
        string name = day == 1 && state == 0 ? "0100.data" : "past/" + SaveDataManager.SnapshotName(day, state);

        var again = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(_dir.Path));
        Assert.Equal(loads, again.LoadSlot(0, name));
        if (!loads)
        {
            Assert.Equal(SaveLoadFailure.Damaged, again.lastLoadFailure);
            return;
        }
        Assert.Equal(modeAfter, again.m_saveDataImage.autoMode);
        Assert.Equal(state, again.m_saveDataImage.state);
    }
}
