/*
 * Checks the key-name labels that UIButtonSetting puts on buttons: text, placement, position and
 * visibility. A label takes its text from the stored key names and its visibility from the
 * platform flag and UI mode, and picks up later changes when ChangeButtonIcon is called, so the
 * tests change state first and then create or refresh. The constructor sets desktop, keyboard mode
 * and default keys, and Dispose restores the static values. Two further tests hold the live
 * controller bindings and the button names in texts to the same reading of damaged key names.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core;

/// <summary>
/// The tests change static settings and the global save data, so they must not run in parallel with
/// others that use them.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class UIButtonSettingTests : IDisposable
{
    private readonly bool _mobile = Setting.isPlatformMobile;
    private readonly int _lang = Setting.language;
    private readonly int _ui = Data.gd.pf_uiMode;
    private readonly ScriptParser _sp;

    public UIButtonSettingTests()
    {
        Setting.isPlatformMobile = false;
        Data.gd.pf_uiMode = 0;
        _sp = new ScriptParser { m_gameLogManager = new GameLogManager() };
        // Fills in the default key names, which the tests then overwrite slot by slot through
        // Keys.
        _sp.m_gameLogManager.m_saveDataManager.m_prefDataImage.InitkeyConfigs();
    }

    public void Dispose()
    {
        Setting.isPlatformMobile = _mobile;
        Setting.language = _lang;
        Data.gd.pf_uiMode = _ui;
    }

    /// <summary>
    /// Gives the stored array itself: assigning to an element is how a test rebinds a key for the
    /// labels.
    /// </summary>
    private string[] Keys => _sp.m_gameLogManager!.m_saveDataManager.m_prefDataImage.pf_keyConfigs;

    /// <summary>
    /// Creates a label with the offset -66, -15 and the size 45 by 23 that the assertions expect.
    /// What a label shows at creation depends on the state at this call, so settings and keys must
    /// be changed before it.
    /// </summary>
    private UIButtonSetting Label(string action)
    {
        var hint = new UIButtonSetting(new SceneNode("button"));
        hint.Initialize(action, _sp, -66f, -15f, 45f, 23f);
        return hint;
    }

    // action, slot's stored name (null: default), text, placement at creation, placement after a refresh
    [Theory]
    [InlineData("Submit", null, "Enter", UIButtonSetting.Placement.TopCenter, UIButtonSetting.Placement.TopCenter)]
    [InlineData("StatusView", null, "Q", UIButtonSetting.Placement.TopCenter, UIButtonSetting.Placement.TopCenter)]
    [InlineData("Submit", "Return", "Enter", UIButtonSetting.Placement.TopCenter, UIButtonSetting.Placement.TopCenter)]
    [InlineData("Submit", "PageDown", "PageDown", UIButtonSetting.Placement.MiddleCenter, UIButtonSetting.Placement.MidlineCenter)]
    [InlineData("Submit", "Backquote", "Backquote", UIButtonSetting.Placement.MiddleCenter, UIButtonSetting.Placement.MidlineCenter)]
    [InlineData("Submit", "NoSuchKey", "Enter", UIButtonSetting.Placement.TopCenter, UIButtonSetting.Placement.TopCenter)]
    [InlineData("Menu", null, "Esc", UIButtonSetting.Placement.TopCenter, UIButtonSetting.Placement.TopCenter)]
    [InlineData("jouge", null, "↑↓", UIButtonSetting.Placement.TopCenter, UIButtonSetting.Placement.TopCenter)]
    [InlineData("sayuu", null, "←→", UIButtonSetting.Placement.TopCenter, UIButtonSetting.Placement.TopCenter)]
    public void Key_name_and_placement(string action, string? stored, string text, UIButtonSetting.Placement atCreation,
        UIButtonSetting.Placement afterRefresh)
    {
        // Also called for the two direction hints, which have no slot; their rows store no name,
        // so the result is not used as an index.
        int slot = KeyConfig.SlotOf(action);
        if (stored is not null) Keys[slot] = stored;
        var hint = Label(action);
        Assert.Equal(text, hint.Text);
        // Placement follows the text shown, not the stored name: the long "NoSuchKey" falls back
        // to Enter and sits at the top, while PageDown is centred. A refresh turns MiddleCenter
        // into MidlineCenter, which is why the rows carry two placements.
        Assert.Equal(atCreation, hint.placement);
        Assert.Equal(new Vector2(-66f, -15f), hint.AnchoredPosition);
        Assert.Equal(new Vector2(45f, 23f), hint.keyText!.Size);
        Assert.True(hint.keyText.AutoSize);
        Assert.Equal((9f, 20f), (hint.keyText.MinFontSize, hint.keyText.MaxFontSize));
        Assert.True(hint.IsShown);
        // The direction hints have no key slot: a refresh (after a switch of input device) keeps their arrows.
        hint.ChangeButtonIcon();
        Assert.Equal(afterRefresh, hint.placement);
        Assert.Equal(text, hint.Text);
    }

    [Fact]
    public void A_rebinding_shows_after_the_next_refresh()
    {
        var hint = Label("Cancel");
        Assert.Equal("Z", hint.Text);
        // Slot 2 is Cancel. The label keeps the text it was given until the refresh, hence the
        // second check for Z.
        Keys[2] = "X";
        Assert.Equal("Z", hint.Text);
        hint.ChangeButtonIcon();
        Assert.Equal("X", hint.Text);
        // Moves the label to another action and shows that action's key at once, with no separate
        // refresh.
        hint.ResetButtonIcon("Data");
        Assert.Equal("A", hint.Text);
    }

    [Fact]
    public void Gamepad_mode_hides_the_label_until_a_refresh_in_keyboard_mode()
    {
        // Set before the label is created, so the first check covers creation and the later ones
        // cover refreshes in both directions.
        Data.gd.pf_uiMode = 1;
        var hint = Label("Submit");
        Assert.False(hint.IsShown);
        Data.gd.pf_uiMode = 0;
        hint.ChangeButtonIcon();
        Assert.True(hint.IsShown);
        Data.gd.pf_uiMode = 1;
        hint.ChangeButtonIcon();
        Assert.False(hint.IsShown);
    }

    [Fact]
    public void The_touch_edition_never_shows_a_label()
    {
        // Keyboard mode is still on from the constructor, so the platform flag alone hides the
        // label, at creation and after a refresh.
        Setting.isPlatformMobile = true;
        var hint = Label("Submit");
        Assert.False(hint.IsShown);
        hint.ChangeButtonIcon();
        Assert.False(hint.IsShown);
    }

    [Theory]
    [InlineData(0, "SettingView", 2.65f, 1f)]
    [InlineData(0, "StatusView", -2.3f, 1f)]
    [InlineData(1, "SettingView", -3.25f, -0.5f)]
    [InlineData(1, "StatusView", 3.71f, -0.5f)]
    [InlineData(2, "SettingView", 1.8f, -0.5f)]
    [InlineData(2, "StatusView", 0.74f, -0.5f)]
    public void Page_turn_labels_sit_by_language(int language, string action, float x, float y)
    {
        // Must come before LRInitialize, which picks the position by language; size, placement and
        // colour are the same in all the rows.
        Setting.language = language;
        var hint = new UIButtonSetting(new SceneNode("button"));
        hint.LRInitialize(action, _sp);
        Assert.Equal(new Vector2(x, y), hint.AnchoredPosition);
        Assert.Equal(new Vector2(50f, 27.6f), hint.keyText!.Size);
        Assert.Equal(UIButtonSetting.Placement.MiddleCenter, hint.placement);
        Assert.Equal(new ColorF(0.5f, 0.5f, 0.5f, 1f), hint.keyText.Color);
    }

    /// <summary>
    /// Unlike the two direction hints, which show arrows without a slot, Up has neither a slot nor
    /// a fixed text, and creating its label throws.
    /// </summary>
    [Fact]
    public void An_action_without_a_slot_is_refused()
        => Assert.Throws<KeyNotFoundException>(() => Label("Up"));

    [Fact]
    public void Hints_and_live_keys_agree_on_a_damaged_binding()
    {
        Keys[0] = "S";
        Keys[1] = "S"; // duplicate: Speak keeps W
        var input = new InputState();
        var c = new ControllerContext { Input = input };
        c.Initialize();
        // Gives the controller the same damaged array that the label reads, so both have to settle
        // the duplicate in the same way.
        c.ApplyKeyConfigs(Keys);
        Assert.Equal("W", Label("Speak").Text);
        input.Enqueue(InputEvent.KeyDown(Key.W));
        // The order matters: Poll takes in the queued key press, and MyUpdate then works out the
        // buttons from it.
        input.Poll();
        c.MyUpdate();
        // Button numbers are not key slots: Speak is slot 1 but button 3.
        Assert.True(c.IsButtonPressed(3));
        Assert.False(c.IsButtonPressed(0));
        Assert.Equal("S", Keys[1]); // the stored name is kept
    }

    [Fact]
    public void Button_names_in_texts_read_the_keys_as_the_bindings_do()
    {
        var gd = Data.gd;
        var old = gd.pf_keyConfigs;
        try
        {
            Setting.language = 1;
            // Written to Data.gd, where the resource manager finds the names, not through Keys.
            // Slot 0 holds an unknown name and falls back to Enter, which is what makes "Return"
            // in slot 6 a duplicate and sends that slot back to C.
            gd.pf_keyConfigs = new[] { "Bogus", "Z", "Z", "A", "Q", "E", "Return" };
            var rm = new ResourceManager();
            Assert.Equal("Enter key", rm.GetButtonName(0));
            Assert.Equal("W key", rm.GetButtonName(1)); // Cancel keeps its default Z, so Speak goes back to W
            Assert.Equal("Z key", rm.GetButtonName(2));
            Assert.Equal("C key", rm.GetButtonName(6)); // "Return" is Enter, which slot 0 already has
        }
        finally { gd.pf_keyConfigs = old; }
    }

    [Fact]
    public void A_label_is_anchored_from_the_buttons_centre_with_y_up()
    {
        var button = new SceneNode("button") { Size = new Vector2(150f, 110f) };
        var hint = new UIButtonSetting(button);
        hint.Initialize("Submit", _sp, -66f, -15f, 45f, 23f);
        // The centre of a 150 by 110 button is 75, 55. The offset gives 75 - 66 = 9 across; y
        // counts upwards in the offset but downwards in Position, so -15 becomes 55 + 15 = 70.
        Assert.Equal(new Vector2(9f, 70f), hint.keyText!.Position); // the lower left of the button
        Assert.Same(button, hint.keyText.Parent);
    }
}
