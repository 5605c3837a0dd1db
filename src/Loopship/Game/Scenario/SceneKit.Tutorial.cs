using System.Numerics;
using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

// The tutorial loops' steps of the scene kit: the morning takeover that opens a scripted loop, the white flash cut,
// and the portrait positions of the guide lines. See SceneKit.cs for the guide.
public sealed partial class SceneKit
{
    /// <summary>The black cover and the loop card's fade layer of the morning takeover.</summary>
    public const uint TakeoverCover = 50000, TakeoverFade = 50001;

    /// <summary>The white of a flash cut and the layer its fade plays on.</summary>
    public const uint FlashCover = 40, FlashFade = 45;

    private static readonly uint[] TakeoverCoverLayers = { TakeoverCover }, TakeoverFadeLayers = { TakeoverFade },
        BackLayer = { 0 }, FlashFrom = { Portraits, FlashCover }, FlashFadeLayers = { FlashFade }, PortraitLayer = { Portraits };

    /// <summary>
    /// The morning takeover that opens a scripted loop in place of the morning's own opening: the loop card over black
    /// with its noise, the place <paramref name="place"/> loaded under it, then the background, the portraits and the
    /// message window come in from under the card. With a <paramref name="seat"/> its portrait stands in the middle
    /// with <paramref name="face"/>, and with a <paramref name="camera"/> view the camera jumps there. The caller has
    /// entered the morning scene state with its record.
    /// </summary>
    public SceneKit MorningTakeover(byte place, int seat = Nobody, int face = 0, Vector4? camera = null)
    {
        var sp = Sp;
        LoopCard().LoadPlace(place).WaitLoad().Wait(2f).Se("se_noiseB");
        CrossFade(BackLayer, TakeoverFade, 0.2f, type: 7, wait: false, removeFrom: true, skip: true);
        Do(() =>
        {
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
            sp.SetScreen(Setting.Screen.s_Interface, WindowLayer, true);
        });
        if (seat >= 0)
        {
            Show(seat, face, 1);
            if (camera is { } view) Clip(BackAndPortraits, view, 0f, 1f);
        }
        return Unload("base_bg").Unload("loop").WaitFade(true, true, TakeoverFadeLayers);
    }

    /// <summary>
    /// The loop card of a scripted loop's opening: its pictures loaded, the noise, and the card over black at layer 0
    /// (a step that ends the frame), faded in through the takeover's fade layer. The caller loads what comes next and
    /// fades the card away from layer 0 to <see cref="TakeoverFade"/>.
    /// </summary>
    public SceneKit LoopCard()
    {
        var sp = Sp;
        Load("base_bg").WaitLoad().Load("loop").WaitLoad().Se("se_noiseA");
        sp.AddScript(_ =>
        {
            sp.SetColorScreen(0x000000FFu, TakeoverCover);
            sp.SetScreen(Setting.Screen.s_Loop, 0, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: true);
        return CrossFade(TakeoverCoverLayers, TakeoverFade, 0.1f, type: 7, wait: true, removeFrom: true, skip: true);
    }

    /// <summary>
    /// A white flash cut: the sound, white over the portraits, which fade away through white while the portrait of
    /// <paramref name="seat"/> changes to <paramref name="face"/> in the middle and the camera jumps to
    /// <paramref name="view"/>; the step group ends when the flash has faded.
    /// </summary>
    public SceneKit FlashCut(int seat, int face, Vector4 view, string sound = "se_noiseB")
    {
        Se(sound).Cover(0xFFFFFFFFu, FlashCover);
        CrossFade(FlashFrom, FlashFade, 0.2f, type: 7, wait: false, removeFrom: false, skip: true);
        Remove(FlashCover).Hide().Show(seat, face, 1);
        return Clip(PortraitLayer, view, 0f, 1f).WaitFade(true, true, FlashFadeLayers);
    }

    /// <summary>The lines that follow stand at the next portrait position (the game's position counter moved on by one).</summary>
    public SceneKit AtNext() => At(Data.gd.GetNextPos());

    /// <summary>The lines that follow stand at the game's current portrait position.</summary>
    public SceneKit AtCurrent() => At(Data.gd.pos);
}
