using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

// The role exchange of the scene kit: the player and a crew member learn each other's true role. See SceneKit.cs for
// the guide; Reveal (SceneKit.cs) is the one-sided form.
public sealed partial class SceneKit
{
    /// <summary>
    /// A step that lets the player and <paramref name="seat"/> learn each other's true role, whatever the two roles are:
    /// each one's record of the other and each one's own table of who can hold which role. Nothing for a seat outside
    /// the loop or the player's own seat.
    /// </summary>
    public SceneKit ExchangeRoles(int seat, bool endFrame) => Do(() => ExchangeRolesNow(Data.gd, seat), endFrame);

    /// <summary>The role exchange at once (for a step of the scene's own); false when the seat is outside the loop.</summary>
    public static bool ExchangeRolesNow(GameData? gd, int seat)
    {
        if (gd is null || seat <= Me || seat >= gd.chara.Count || seat >= 16) return false;
        var me = gd.chara[Me];
        var other = gd.chara[seat];
        int mine = me.i_yaku, theirs = other.i_yaku;
        if (seat < me.knowledge.Count) me.knowledge[seat] = (Loopship.Core.Setting.Yakuwari)theirs;
        if (me.i_knowTable.Count > 0) Ravud.IsY(theirs, seat, me.i_knowTable);
        if (other.knowledge.Count > 0) other.knowledge[Me] = (Loopship.Core.Setting.Yakuwari)mine;
        if (other.i_knowTable.Count > 0) Ravud.IsY(mine, Me, other.i_knowTable);
        return true;
    }
}

public sealed partial class SceneKit
{
    /// <summary>
    /// A one-button dialog of row <paramref name="row"/> in <paramref name="lines"/> lines whose "{k}" is filled with
    /// <paramref name="fill"/>[k] in one pass, without a sound of its own, and the wait for it to close.
    /// </summary>
    public SceneKit DialogWith(int row, int lines, params string?[] fill)
    {
        Sp.SetDialogScreen(DialogLayer, Util.FillPlaceholders(Row(row), fill), lines, false);
        return WaitAnswer();
    }

    /// <summary>
    /// A white flash over the scene: a step (ending its frame with <paramref name="endFrame"/>) running <paramref name="now"/> and fading opaque white
    /// (or another <paramref name="colour"/>, 0xRRGGBBAA: black for a fall into the dark) in at <paramref name="layer"/>
    /// over <paramref name="seconds"/> with fade <paramref name="type"/>; then the wait for it (the colour kept, or
    /// taken away with <paramref name="remove"/>), unless <paramref name="waitFade"/> is off: the caller queues what
    /// goes on while the white comes (a picture's load) and the wait itself.
    /// </summary>
    public SceneKit WhiteIn(uint layer, float seconds, bool endFrame, Action? now = null, uint colour = 0xFFFFFFFFu, int type = 0,
        bool remove = false, bool waitFade = true)
    {
        Step(_ =>
        {
            now?.Invoke();
            Sp.SetColorScreen(colour, layer);
            if (Sp.m_sb.TryGetValue(layer, out var white)) white.SetFadeIn(seconds, type);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame);
        return waitFade ? WaitFade(remove, true, layer) : this;
    }
}
