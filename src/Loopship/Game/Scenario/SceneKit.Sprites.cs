namespace Loopship.Game.Scenario;

// Single sprites of a scene's screens: an event picture put on the portrait layer beside the portraits, shown and
// hidden in turn. See SceneKit.cs for the guide.
public sealed partial class SceneKit
{
    /// <summary>A step that shows or hides sprite <paramref name="key"/> of the screen at <paramref name="layer"/>
    /// (nothing when the layer or the sprite is missing).</summary>
    public SceneKit Visible(uint key, bool shown, uint layer = Portraits)
    {
        Sp.SetVisible(layer, key, shown);
        return this;
    }
}
