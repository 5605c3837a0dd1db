using Loopship.Core;

namespace Loopship.Game.Scenario;

// Single sprites of a scene's screens: an event picture put on the portrait layer beside the portraits, shown and
// hidden in turn, and a packed event picture whose parts are shown in turn. See SceneKit.cs for the guide.
public sealed partial class SceneKit
{
    /// <summary>A step that shows or hides sprite <paramref name="key"/> of the screen at <paramref name="layer"/>
    /// (nothing when the layer or the sprite is missing).</summary>
    public SceneKit Visible(uint key, bool shown, uint layer = Portraits)
    {
        Sp.SetVisible(layer, key, shown);
        return this;
    }

    /// <summary>
    /// A packed event picture: a step (ending its frame with <paramref name="endFrame"/>) that opens a plain
    /// screen at <paramref name="layer"/> (without the game log) with sprite <paramref name="sprite"/> of the loaded atlas
    /// <paramref name="atlas"/> at key 0 and its parts at the keys <paramref name="order"/> / 10 apart (10, 20, ... for
    /// 100), every one hidden; with <paramref name="cover"/> above 0, an opaque black cover at that layer in the same
    /// frame. The parts are shown in turn by <see cref="Visible"/> and <see cref="SwapOverlay"/>.
    /// </summary>
    public SceneKit PackedPicture(uint layer, string atlas, string sprite, bool endFrame, uint order = 100, uint cover = 0)
        => Step(_ =>
        {
            var sp = Sp;
            sp.SetScreen(Setting.Screen.s_none, layer, false);
            if (sp.m_sb.TryGetValue(layer, out var scr))
            {
                scr.SetPackedTexture(0, scr.transform, atlas, sprite, 0, order);
                foreach (var part in scr.m_spriteMap.Values) part.SetVisible(false);
            }
            if (cover > 0) sp.SetColorScreen(0x000000FFu, cover);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame);
}
