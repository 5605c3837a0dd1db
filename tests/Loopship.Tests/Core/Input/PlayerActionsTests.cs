/*
 * Drives an input set and its Player view by hand: the tests create the set with null, call Notify
 * on its actions and compare what recording listeners wrote down. The Ears of one test append to
 * the same list, so that list shows the order of calls across listeners as well as their content.
 * Expected values come from ActionNames, which ties handler wiring, action names and accessor
 * order to one sequence. The last test follows the enabled state through the view, the map and the
 * single actions.
 */
using Loopship.Core;
using static Loopship.Core.KelmirInputSystem;

namespace Loopship.Tests.Core.Input;

/// <summary>
/// The input-action set's Player view: one accessor per action, the map and its switch, and the listeners it
/// registers, whose handlers hear the notifications of their own action only.
/// </summary>
public sealed class PlayerActionsTests
{
    /// <summary>A listener that writes down each notification it hears, with its own name.</summary>
    private sealed class Ear(string who, List<string> heard) : IPlayerActions
    {
        /// <summary>
        /// Writes one entry such as "a OnSubmit Submit Performed". The handler name is passed as a
        /// literal by the method that was called, while the action name comes from the context, so
        /// an action wired to the wrong handler gives an entry whose two names disagree.
        /// </summary>
        private void Hear(string handler, InputAction.CallbackContext c) => heard.Add(who + " " + handler + " " + c.action.name + " " + c.phase);
        public void OnSubmit(InputAction.CallbackContext c) => Hear("OnSubmit", c);
        public void OnCancel(InputAction.CallbackContext c) => Hear("OnCancel", c);
        public void OnData(InputAction.CallbackContext c) => Hear("OnData", c);
        public void OnSpeak(InputAction.CallbackContext c) => Hear("OnSpeak", c);
        public void OnSettingView(InputAction.CallbackContext c) => Hear("OnSettingView", c);
        public void OnStatusView(InputAction.CallbackContext c) => Hear("OnStatusView", c);
        public void OnMenu(InputAction.CallbackContext c) => Hear("OnMenu", c);
        public void OnUp(InputAction.CallbackContext c) => Hear("OnUp", c);
        public void OnDown(InputAction.CallbackContext c) => Hear("OnDown", c);
        public void OnLeft(InputAction.CallbackContext c) => Hear("OnLeft", c);
        public void OnRight(InputAction.CallbackContext c) => Hear("OnRight", c);
        public void OnBackLog(InputAction.CallbackContext c) => Hear("OnBackLog", c);
        public void OnMove(InputAction.CallbackContext c) => Hear("OnMove", c);
        public void OnAnyButton(InputAction.CallbackContext c) => Hear("OnAnyButton", c);
        public void OnAnyKey(InputAction.CallbackContext c) => Hear("OnAnyKey", c);
        public void OnMouseAnyButton(InputAction.CallbackContext c) => Hear("OnMouseAnyButton", c);
        public void OnMouseMove(InputAction.CallbackContext c) => Hear("OnMouseMove", c);
        public void OnMouseSubmit(InputAction.CallbackContext c) => Hear("OnMouseSubmit", c);
        /// <summary>
        /// The action itself is named OnPointer, so the rule "On" plus action name gives the
        /// doubled prefix. The three-phase test builds its expected text by that rule.
        /// </summary>
        public void OnOnPointer(InputAction.CallbackContext c) => Hear("OnOnPointer", c);
        public void OnMouseScroll(InputAction.CallbackContext c) => Hear("OnMouseScroll", c);
    }

    // registrations (+a add, -a remove, =a set, +null, =null) -> who hears a performed Submit, in order
    [Theory]
    [InlineData("+a", "a")]
    [InlineData("+a +b", "a b")]
    [InlineData("+null", "")]
    [InlineData("+a +a", "a")]
    [InlineData("+a +b +a", "a b")]
    [InlineData("+a -a", "")]
    [InlineData("+a -b", "a")]
    [InlineData("-a", "")]
    [InlineData("+a -a +a", "a")]
    [InlineData("+a +b =c", "c")]
    [InlineData("+a =a", "a")]
    [InlineData("+a +b =null", "")]
    [InlineData("=a +b", "a b")]
    public void A_listener_is_registered_once_and_set_replaces_them_all(string steps, string hears)
    {
        var set = new KelmirInputSystem(null);
        var heard = new List<string>();
        var ears = new Dictionary<string, Ear> { ["a"] = new("a", heard), ["b"] = new("b", heard), ["c"] = new("c", heard) };
        var player = set.Player;
        foreach (var step in steps.Split(' '))
        {
            // The text after the sign is a key of ears, or the word null, which passes a null
            // listener: adding it registers nobody, setting it empties the list.
            var ear = step[1..] == "null" ? null : ears[step[1..]];
            switch (step[0])
            {
                case '+': player.AddCallbacks(ear); break;
                case '-': player.RemoveCallbacks(ear); break;
                case '=': player.SetCallbacks(ear); break;
            }
        }
        // One notification is enough: a listener registered twice would write its entry twice, and
        // the order of the entries is the order of registration.
        set.m_Player_Submit.Notify(InputAction.Phase.Performed);
        // Splitting an empty string would give one empty name rather than none, so the case
        // without listeners needs its own empty array.
        var who = hears.Length == 0 ? Array.Empty<string>() : hears.Split(' ');
        Assert.Equal(who.Select(w => w + " OnSubmit Submit Performed"), heard);
        // Turns the table round, from listener to name, so that the registered objects can be
        // compared with the expected letters.
        var names = ears.ToDictionary(kv => (IPlayerActions)kv.Value, kv => kv.Key);
        // Checks the registered list as well as the calls. For "+a +b +a" both must give a, b: the
        // repeated add neither duplicates a nor moves it to the end.
        Assert.Equal(who, player.Listeners.Select(l => names[l]));
    }

    [Fact]
    public void Each_action_reaches_its_own_handler_in_all_three_phases()
    {
        var set = new KelmirInputSystem(null);
        var heard = new List<string>();
        set.Player.AddCallbacks(new Ear("a", heard));
        // The phases run inside the action loop, so three entries per action are heard together.
        // The comparison is by sequence, which also requires set.Actions to stand in the order of
        // ActionNames.
        foreach (var a in set.Actions)
            foreach (var phase in new[] { InputAction.Phase.Started, InputAction.Phase.Performed, InputAction.Phase.Canceled })
                a.Notify(phase);
        var expected = KelmirInputSystem.ActionNames.SelectMany(n => new[] { "Started", "Performed", "Canceled" }
            .Select(p => "a On" + n + " " + n + " " + p));
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void The_view_gives_each_action_and_switches_the_map()
    {
        var set = new KelmirInputSystem(null);
        var player = set.Player;
        // Written in the order of ActionNames, because the next check compares position by
        // position. A new action has to be added here at the same place.
        var byAccessor = new[]
        {
            player.Submit, player.Cancel, player.Data, player.Speak, player.SettingView, player.StatusView, player.Menu,
            player.Up, player.Down, player.Left, player.Right, player.BackLog, player.Move, player.AnyButton, player.AnyKey,
            player.MouseAnyButton, player.MouseMove, player.MouseSubmit, player.OnPointer, player.MouseScroll,
        };
        Assert.Equal(KelmirInputSystem.ActionNames, byAccessor.Select(a => a.name));
        // The view converts implicitly to its map, and the conversion must give the same object as
        // Get, not a copy.
        InputActionMap map = player;
        Assert.Same(player.Get(), map);
        Assert.Equal("Player", map.name);
        Assert.False(player.enabled);
        set.Enable();
        Assert.True(player.enabled);
        Assert.All(map.actions, a => Assert.True(a.enabled));
        player.Disable();
        // Asks for the view anew: the disabled state must belong to the set's map, not to the view
        // object that was used to switch it.
        Assert.False(set.Player.enabled);
        Assert.All(set.Actions, a => Assert.False(a.enabled));
        // Enabling through the view has to reach the single actions too, checked on the last one
        // in the list.
        player.Enable();
        Assert.True(set.m_Player_MouseScroll.enabled);
    }
}
