using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.State;

namespace Loopship.Tests.Core.Dialogue;

/// <summary>
/// A dialogue scene: the screen harness with a background at 0, the portraits at 20 and the message window at 50,
/// over a store of <c>n</c> seats whose seat s holds character s + 1 (the player, seat 0, is character 0).
/// The character table and the store are put back afterwards.
/// </summary>
public sealed class DialogueFixture : IDisposable
{
    private readonly Data.CharaData[] _charas = (Data.CharaData[])Data.Chara.Clone();
    private readonly GameData _gd = Data.gd;

    public DialogueFixture(int n = 6)
    {
        H = new ScreenHarness();
        H.Input = In;
        var img = StateFixture.NewImage(n);
        Gd = StateFixture.NewStore(img);
        Gd.chara.Clear();
        for (int s = 0; s < n; s++) Gd.chara.Add(Seat(s == 0 ? 0 : s + 1, 5, n));
        H.LoadAllGroups();
        H.Rs.LoadTexture("interface", false);
        Sp.SetScreen(Setting.Screen.s_BG, 0, true);
        Sp.SetScreen(Setting.Screen.s_Chara, 20, true);
        Sp.SetScreen(Setting.Screen.s_Interface, 50, true);
    }

    public static GameData.character Seat(int id, int claimed, int n)
    {
        var c = new GameData.character { id = (byte)id, p_yaku = claimed };
        for (int i = 0; i < n; i++) c.knowledge.Add(Setting.Yakuwari.y_Unknown);
        for (int i = 0; i < 16; i++) c.buf.Add(0);
        return c;
    }

    public ScreenHarness H { get; }
    public PressInput In { get; } = new();
    public GameData Gd { get; }
    public ScriptParser Sp => H.Sp;
    public Screen Chara => H.Map[20]!;
    public InterfaceScreen Window => (InterfaceScreen)H.Map[50]!;

    /// <summary>True when sprite <paramref name="key"/> shows the picture <paramref name="picture"/> of the interface atlas.</summary>
    public static bool Shows(Screen s, uint key, string picture)
    {
        if (!s.m_spriteMap.TryGetValue(key, out var sprite)) return false;
        const uint probe = 99_990;
        if (s.SetPackedTexture(0, s.transform, "interface", picture, probe, 100) != 1) return false;
        var p = s.m_spriteMap[probe];
        bool same = p.m_sizeInTexture == sprite.m_sizeInTexture && p.m_textureOffset == sprite.m_textureOffset;
        s.RemoveTexture(probe);
        return same;
    }

    public static bool Visible(Screen s, uint key) => s.m_spriteMap.TryGetValue(key, out var sp) && sp.GetVisible();

    public static string Text(Screen s, string area)
        => s.m_textAreaMap.TryGetValue(area, out var a) ? string.Concat(a.strList) : "";

    /// <summary>Runs frames, pressing submit every other frame, until the queue is empty.</summary>
    public int RunQueue(int max = 2000, bool press = true)
    {
        for (int i = 0; i < max; i++)
        {
            if (Sp.scriptQueue.Count == 0) return i;
            In.Pressed.Clear();
            if (press && i % 2 == 1) In.Pressed.Add(0);
            H.Frame();
        }
        In.Pressed.Clear();
        throw new InvalidOperationException("the queue did not empty: " + Sp.scriptQueue.Count + " steps left");
    }

    public void Dispose()
    {
        Array.Copy(_charas, Data.Chara, _charas.Length);
        Data.gd = _gd;
        H.Dispose();
    }
}
