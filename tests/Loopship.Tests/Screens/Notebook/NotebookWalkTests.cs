/*
 * Walks the notebook by keys and compares texture reference counts from before it opens with those
 * after it closes. LateLoop prepares a game state in which all five hub items can be selected,
 * Key1 presses a key and waits for the page change, and Counts takes the snapshots. One test
 * enters through the hub and visits each page in turn; the other puts a single page up with the
 * textures its opener would have loaded, then closes from there. In both, the first snapshot must
 * come before anything of the notebook is loaded.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;
using Book = Loopship.Screens.Notebook.Notebook;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>
/// A walk through every page by keys (hub, each page, back, paging, close) leaves every picture loaded as often as
/// before the notebook opened: each page releases what it or its opener loaded.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NotebookWalkTests : IDisposable
{
    private readonly RoomFixture _f = new();
    /// <summary>
    /// Keeps the slots of the shared scenario table, since LateLoop replaces entry 150 and Dispose
    /// must put the old one back.
    /// </summary>
    private readonly ScenarioContents[] _scenarios = (ScenarioContents[])Data.Scenario.Clone();

    private sealed class LogLines : ScenarioContents
    {
        public override void SetParam(int _id) { }
    }

    public NotebookWalkTests() => NotebookScreens.Register();

    public void Dispose()
    {
        Array.Copy(_scenarios, Data.Scenario, _scenarios.Length);
        _f.Dispose();
    }

    /// <summary>
    /// Entries with a count of zero are left out, so a texture loaded and fully released compares
    /// equal to one that was never loaded.
    /// </summary>
    private Dictionary<string, int> Counts()
        => _f.H.Rs.m_textureMap.Where(kv => kv.Value.count > 0).ToDictionary(kv => kv.Key, kv => kv.Value.count);

    /// <summary>
    /// Builds day 3 with two past days of votes, one published entry each for characters 0 and 4,
    /// and log lines, so that no hub item is disabled. Removing a part may disable an item and
    /// break the walk's key moves.
    /// </summary>
    private GameData LateLoop()
    {
        var gd = _f.Cast(9);
        var img = gd.baseData;
        img.day = 3;
        img.pellColor = 7;
        img.sce_all_flg |= (1UL << 1) | (1UL << 2) | (1UL << 5) | (1UL << 7);
        gd.chara[0].i_yaku = 1;
        gd.chara[0].p_yaku = 1;
        gd.chara[0].yaku_rireki[0].Add(0x80 | 0x10 | 3);
        gd.chara[4].p_yaku = 2;
        gd.chara[4].yaku_rireki[0].Add(0x80 | 2);
        gd.chara[2].doa = (int)Setting.Doa.doa_Shokei;
        img.shokeiList[2] = 0;
        gd.RemakePeopleFlg();
        for (int s = 0; s < 9; s++) gd.chara[s].tohyo_rireki[0].Add((byte)(s == 2 ? 0x81 : 0x82));
        // Seat 2, marked doa_Shokei above, gets 0x40 on the second day where the others get 0x83.
        for (int s = 0; s < 9; s++) gd.chara[s].tohyo_rireki[1].Add((byte)(s == 2 ? 0x40 : 0x83));
        gd.chara[1].allFlg = 1;
        var sc = new LogLines { id = 150 };
        var a = new ScenarioContents.ActionContents();
        a.nissi.AddRange(new[] { "Day {0}", "{0} is odd" });
        sc.actions.Add(a);
        Data.Scenario[150] = sc;
        // Two days of one head and five talk lines make 12 entries, enough for the log keys to
        // have somewhere to go.
        for (int d = 1; d <= 2; d++)
        {
            gd.nissiList.Add(new GameData.nissiData { sid = 150, kakushi = 0, mainP = (byte)d, tgtP = 15 });
            for (int k = 0; k < 5; k++)
                gd.nissiList.Add(new GameData.nissiData { sid = 150, kakushi = 1, talkerP = (byte)(k | (5 << 4)), mainP = 255, tgtP = (byte)(3 | (1 << 4)) });
        }
        return gd;
    }

    /// <summary>
    /// For keys that may change the page: drains the change and runs a frame, so Page shows the
    /// result when this returns.
    /// </summary>
    private void Key1(Key k)
    {
        _f.Tap(k);
        _f.Drain();
        _f.Frame();
    }

    private Screen? Page => _f.H.Map[Book.PageLayer];

    [Fact]
    public void Every_page_and_back_then_close_returns_every_texture_count()
    {
        LateLoop();
        _f.Sp.SetScreen(Setting.Screen.s_none, 100, false);
        _f.Frame();
        var before = Counts();

        Assert.True(Book.Enter(_f.Sp, new uint[] { 100 }));
        _f.Drain();
        _f.Frame();
        var hub = Assert.IsType<DataScreen>(Page);
        Assert.Equal(new[] { true, true, true, true, true }, hub.canSelect.Take(5));

        // item -> the key presses that reach it from the hub's cursor
        var walk = new (Key[] moves, Type page)[]
        {
            (Array.Empty<Key>(), typeof(DataLogScreen)),
            (new[] { Key.RightArrow }, typeof(DataEngineerScreen)),
            (new[] { Key.LeftArrow, Key.DownArrow }, typeof(DataVoteScreen)),
            (new[] { Key.RightArrow }, typeof(DataDoctorScreen)),
            (new[] { Key.LeftArrow, Key.DownArrow }, typeof(DataJoinSelScreen)),
        };
        // The order of the rows matters, because each starts from the item opened before it. From
        // the engineer item, Left goes back to the log item and Down then reaches the vote item.
        foreach (var (moves, page) in walk)
        {
            foreach (var m in moves) _f.Tap(m);
            Key1(Key.Enter);
            Assert.IsType(page, Page);
            if (page == typeof(DataLogScreen)) { Key1(Key.UpArrow); Key1(Key.LeftArrow); }
            // Doctor and engineer pages replace each other, so this also checks that a sideways
            // switch keeps the counts even.
            if (page == typeof(DataEngineerScreen)) { Key1(Key.RightArrow); Assert.IsType<DataDoctorScreen>(Page); Key1(Key.LeftArrow); }
            if (page == typeof(DataVoteScreen)) { Key1(Key.LeftArrow); Key1(Key.RightArrow); }
            if (page == typeof(DataJoinSelScreen))
            {
                Key1(Key.Enter);
                Assert.IsType<DataJoinScreen>(Page);
                Key1(Key.DownArrow);
                Key1(Key.RightArrow);
                Key1(Key.LeftArrow);
                // Z goes back one level: profile to crew list here, then crew list to hub below.
                Key1(Key.Z);
                Assert.IsType<DataJoinSelScreen>(Page);
            }
            Key1(Key.Z);
            Assert.IsType<DataScreen>(Page);
        }
        // A closes the whole notebook, veil included, where Z would go back one page.
        Key1(Key.A);
        Assert.Null(Page);
        Assert.Null(_f.H.Map[Book.VeilLayer]);
        // Sorted by name, because a dictionary promises no order and the comparison goes item by
        // item.
        Assert.Equal(before.OrderBy(kv => kv.Key), Counts().OrderBy(kv => kv.Key));
    }

    [Theory]
    [InlineData(Setting.Screen.s_DataLog, "data_log")]
    [InlineData(Setting.Screen.s_DataEngineer, "data_engineer")]
    [InlineData(Setting.Screen.s_DataDoctor, "data_doctor")]
    [InlineData(Setting.Screen.s_DataVote, "data_vote")]
    [InlineData(Setting.Screen.s_DataJoinSel, "data_join")]
    [InlineData(Setting.Screen.s_DataJoin, "data_join")]
    public void Closing_from_any_page_returns_every_texture_count(Setting.Screen kind, string atlas)
    {
        var gd = LateLoop();
        _f.Sp.SetScreen(Setting.Screen.s_none, 100, false);
        _f.Frame();
        // Taken before the loads below, so closing the page must release those as well.
        var before = Counts();
        // as the hub and the pages leave them: the veil, the notebook's own atlas and the page's pictures
        _f.Sp.SetColorScreen(Book.VeilColour(_f.H.Rs), Book.VeilLayer);
        _f.H.Rs.LoadTexture("data_all");
        _f.H.Rs.LoadTexture(atlas);
        if (kind == Setting.Screen.s_DataJoinSel) _f.H.Rs.LoadTexture("cIndex");
        if (kind == Setting.Screen.s_DataJoin)
        {
            // Person 0 is shown with the pictures numbered 1, so both must be loaded for that
            // character.
            _f.Sp.select[7] = 0;
            _f.H.Rs.LoadTexture("data_chara_1");
            _f.H.Rs.LoadTexture(DataJoinSelScreen.TalentPicture(gd, 1));
        }
        // Opens the vote page on day 2, trial 0, for which LateLoop has entered ballots.
        if (kind == Setting.Screen.s_DataVote) { _f.Sp.select[6] = 2; _f.Sp.select[7] = 0; }
        _f.Sp.SetScreen(kind, Book.PageLayer, true);
        _f.Frames(2);
        Key1(Key.A);
        Assert.Null(Page);
        Assert.Equal(before.OrderBy(kv => kv.Key), Counts().OrderBy(kv => kv.Key));
    }
}
