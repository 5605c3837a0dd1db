using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform.Headless;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Screens.LoopRoom;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;
using Loopship.Tests.Screens.InGame;
using Book = Loopship.Screens.Notebook.Notebook;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>
/// Every screen that opens the notebook goes in the same way: the Data key on the opener, then "se_select", the veil,
/// the opener's own layers frozen into the fade (and only those), the notebook's pictures, the hub sliding up from
/// below, and the opener left in place, covered, taking over again when the notebook closes.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NotebookEntryTests : IDisposable
{
    // the player crew; seats 3 and 6 Kelmir, 7 the doctor
    private readonly RulesFixture _f = new(5, 1, 5, 7, 5, 5, 7, 2);
    private readonly ScreenHarness _h = new();
    private readonly KeyInput _in = new();
    private readonly RecordingAudio _audio = new();

    public NotebookEntryTests()
    {
        _h.Input = _in;
        Data.gd = _f.G;
        _h.LoadAllGroups();
        var sm = new SoundManager();
        foreach (var (key, asset) in _h.Config.m_soundPathMap)
            if (!_h.Config.IsMusicKey(key)) _h.Rs.voiceDic[asset] = new SoundData(8000, 1, new short[80], loop: false);
        sm.Initialize(_h.Config, _h.Rs, _audio);
        _h.Sp.m_soundManager = sm;
        NotebookScreens.Register();
        LoopRoomScreens.Register();
        InGameScreens.Register();
        var img = _f.G.baseData;
        img.day = 3;
        img.sce_all_flg |= GameData.saf_DataOpen | GameData.saf_MoveEventHintShown | GameData.saf_MoveRoomHintShown
                           | SelectTgtScreen.saf_FakeEngineerHintShown | SelectTgtScreen.saf_FakeDoctorHintShown;
        Array.Fill(_f.G.placeUsed, (byte)255);
        foreach (var c in _f.G.chara) while (c.yaku_rireki.Count < 16) c.yaku_rireki.Add(new List<byte>());
    }

    public void Dispose()
    {
        _h.Dispose();
        _f.Dispose();
    }

    private GameData G => _f.G;

    /// <summary>A bystander layer with a picture of its own: the entry must not freeze it.</summary>
    private void Bystander(uint layer)
    {
        _h.Sp.SetScreen(Setting.Screen.s_none, layer, false);
        _h.Map[layer]!.transform.AddChild(new RectNode("bystander" + layer) { Size = new Vector2(10, 10) });
    }

    /// <summary>Puts the opener on its layers and returns the layers the notebook must freeze.</summary>
    private uint[] Opener(string which)
    {
        switch (which)
        {
            case "move map":
                Bystander(0);
                foreach (var t in new[] { "base_bg", "move" }) _h.Rs.LoadTexture(t);
                G.placeUsed[6] = 0;
                _h.Sp.SetScreen(Setting.Screen.s_Move2, Move2Screen.Layer, true);
                return new uint[] { Move2Screen.Layer };
            case "discussion":
                G.seState = GameData.ScenarioState.ss_wait;
                G.baseData.state = GameData.gs_Discussion;
                _h.Sp.SetScreen(Setting.Screen.s_BG, 0, true);
                _h.Sp.SetScreen(Setting.Screen.s_Chara, 20, true);
                _h.Sp.SetScreen(Setting.Screen.s_Interface, 50, true);
                Bystander(60);
                return new uint[] { 0, 20, 50 };
            case "vote":
                Bystander(0);
                _h.Sp.SetScreen(Setting.Screen.s_Vote, VoteScreen.Layer, true);
                return new uint[] { VoteScreen.Layer };
            case "target":
            {
                var ad = G.actionDoIt;
                ad.type = SelectTgtScreen.Scan;
                G.actionDoIt = ad;
                Bystander(0);
                _h.Sp.SetScreen(Setting.Screen.s_SelectTgt, 100, true);
                return new uint[] { 100 };
            }
            default:
                Bystander(0);
                Loopship.Game.Rules.Ravud.MakeYakuAliveNum(G);
                _h.Sp.SetScreen(Setting.Screen.s_Result, 100, true);
                return new uint[] { 100 };
        }
    }

    private void Settle(int max = 240)
    {
        for (int i = 0; i < max && _h.Sp.scriptQueue.Count > 0; i++) _h.Frame();
    }

    /// <summary>The names of what a layer would put into a frozen copy.</summary>
    private IEnumerable<string> Drawn(uint layer)
        => _h.Map[layer]!.transform.Children.Select(c => c.Name)
            .Where(n => !n.Contains("threshold", StringComparison.Ordinal) && !n.Contains("bugFadeImg", StringComparison.Ordinal));

    [Theory]
    [InlineData("move map")]
    [InlineData("discussion")]
    [InlineData("vote")]
    [InlineData("target")]
    [InlineData("result")]
    public void Every_opener_enters_by_the_same_sequence_with_its_own_layers(string which)
    {
        var frozen = Opener(which);
        var openers = frozen.Select(l => _h.Map[l]!).ToArray();
        for (int i = 0; i < 10; i++) _h.Frame();
        Settle();
        _h.Frame();
        Assert.False(_h.Map.ContainsKey(Book.PageLayer));
        var expected = frozen.SelectMany(Drawn).OrderBy(n => n, StringComparer.Ordinal).ToList();
        int played = _audio.Log.Count;
        uint[] dataAll = { 0 };

        _in.Pressed.Add(2);
        _h.Frame();
        _in.Clear();

        // At once: the sound and the veil of the standard blue with alpha 0x60.
        Assert.Contains(_audio.Log.Skip(played), l => l.StartsWith("effect " + _h.Config.m_soundPathMap["se_select"] + " ", StringComparison.Ordinal));
        var veil = Assert.IsType<ColorScreen>(_h.Map[Book.VeilLayer]);
        Assert.Equal(ColorF.FromRgba(0x00688260u), veil.color!.Color);
        Assert.Equal(0x00688260u, Book.VeilColour(_h.Rs));

        // The fade holds a frozen copy of the opener's own layers and of nothing else.
        FadeScreen? fade = null;
        for (int i = 0; i < 5 && fade is null; i++)
        {
            fade = _h.Map.TryGetValue(Book.FadeLayer, out var f) ? f as FadeScreen : null;
            if (fade is null) _h.Frame();
        }
        Assert.NotNull(fade);
        var copied = fade!.transform.Children.Select(c => c.Name).ToList();
        foreach (var name in expected)
        {
            Assert.Contains(name, copied);
            copied.Remove(name);
        }
        Assert.DoesNotContain(copied, n => n.StartsWith("bystander", StringComparison.Ordinal));

        // Then the hub, sliding up from below over 0.25 s, once both pictures are in.
        DataScreen? hub = null;
        for (int i = 0; i < 240 && hub is null; i++)
        {
            _h.Frame();
            hub = _h.Map.TryGetValue(Book.PageLayer, out var p) ? p as DataScreen : null;
        }
        Assert.NotNull(hub);
        Assert.Equal(Screen.Placement(new Vector4(0f, 540f, 960f, 540f)), hub!.m_clipOld);
        Assert.Equal(Screen.Placement(new Vector4(0f, 0f, 960f, 540f)), hub.m_clipNew);
        Assert.Equal((0.25f, -2.5f), (hub.m_clipTime, hub.m_clipPow));
        Settle();
        Assert.False(_h.Map.ContainsKey(Book.FadeLayer));
        Assert.Equal(1, _h.Rs.GetTexture("data_all")!.count);
        Assert.Equal(1, _h.Rs.GetTexture("data")!.count);
        for (int k = 0; k < frozen.Length; k++) Assert.Same(openers[k], _h.Map[frozen[k]]);
        Assert.True(hub.coverOther && veil.coverOther);

        // Cancel closes the notebook; the opener is there again and the pictures are released.
        _in.Pressed.Add(1);
        _h.Frame();
        _in.Clear();
        Settle();
        Assert.False(_h.Map.ContainsKey(Book.PageLayer));
        Assert.False(_h.Map.ContainsKey(Book.VeilLayer));
        Assert.Equal(0, _h.Rs.GetTexture("data_all")?.count ?? 0);
        Assert.Equal(0, _h.Rs.GetTexture("data")?.count ?? 0);
        for (int k = 0; k < frozen.Length; k++) Assert.Same(openers[k], _h.Map[frozen[k]]);
    }

    [Fact]
    public void A_second_entry_while_the_notebook_stands_does_nothing()
    {
        Loopship.Game.Rules.Ravud.MakeYakuAliveNum(G);
        _h.Sp.SetScreen(Setting.Screen.s_Result, 100, true);
        Assert.True(Book.Enter(_h.Sp, new uint[] { 100 }));
        Settle();
        var hub = _h.Map[Book.PageLayer];
        int queued = _h.Sp.scriptQueue.Count;
        Assert.False(Book.Enter(_h.Sp, new uint[] { 100 }));
        Assert.Equal(queued, _h.Sp.scriptQueue.Count);
        Assert.Same(hub, _h.Map[Book.PageLayer]);
    }
}
