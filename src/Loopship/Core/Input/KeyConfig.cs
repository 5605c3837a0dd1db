using Loopship.Core.Platform;

namespace Loopship.Core;

/// <summary>
/// The seven configurable keys: slot, action and default key name, and the one reading of the stored names that both
/// the live bindings and the key hints use, so what a hint names is always the key that acts.
/// </summary>
public static class KeyConfig
{
    public const int SlotCount = 7;

    /// <summary>Action of each slot: 0 Submit, 1 Speak, 2 Cancel, 3 Data, 4 StatusView, 5 SettingView, 6 BackLog.</summary>
    public static readonly string[] SlotActions = { "Submit", "Speak", "Cancel", "Data", "StatusView", "SettingView", "BackLog" };

    /// <summary>The default key of each slot: the one list of default keys (options image and key hints read it).</summary>
    public static readonly string[] DefaultNames = { "Enter", "W", "Z", "A", "Q", "E", "C" };

    /// <summary>
    /// What a gamepad prints on the button of each slot's action, and as entry 7 on the menu's: the gamepad's
    /// bindings are fixed. Sheet 21 of the loop-frame table names the same buttons in words, in this order.
    /// </summary>
    public static readonly string[] PadButtons = { "A", "Y", "B", "X", "LB", "RB", "LT", "START" };

    /// <summary>The gamepad button of an action ("Menu" included), or "" for an action without one.</summary>
    public static string PadButton(string actionName)
    {
        int slot = actionName == "Menu" ? PadButtons.Length - 1 : SlotOf(actionName);
        return slot < 0 ? "" : PadButtons[slot];
    }

    /// <summary>The slot of an action, or -1 for an action without one.</summary>
    public static int SlotOf(string actionName) => Array.IndexOf(SlotActions, actionName);

    /// <summary>
    /// The key names in effect for stored names (null or short arrays allowed): a name the key table does not know, or
    /// one naming a key that an earlier slot already has, gives way to the slot's default, so no two slots share a
    /// key. The stored names are not changed. Known names keep their stored spelling ("Return" stays "Return").
    /// </summary>
    public static string[] Resolve(IReadOnlyList<string?>? stored)
    {
        var names = new string[SlotCount];
        var keys = new Key[SlotCount];
        for (int i = 0; i < SlotCount; i++)
        {
            string? s = stored is not null && i < stored.Count ? stored[i] : null;
            if (s is not null && KeyNames.TryParse(s, out var k))
            {
                names[i] = s.Trim();
                keys[i] = k;
            }
            else
            {
                names[i] = DefaultNames[i];
                keys[i] = KeyNames.Parse(DefaultNames[i]);
            }
        }
        // Two slots on one key: the later one takes its default; when that is the other's key too, the other one
        // takes its default instead. Each change puts a slot on its default and the defaults are distinct, so this
        // settles within a few rounds with every slot on a key of its own.
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int i = 1; i < SlotCount; i++)
            {
                for (int j = 0; j < i; j++)
                {
                    if (keys[j] != keys[i]) continue;
                    int k = keys[i] != KeyNames.Parse(DefaultNames[i]) ? i : j;
                    names[k] = DefaultNames[k];
                    keys[k] = KeyNames.Parse(DefaultNames[k]);
                    changed = true;
                }
            }
        }
        return names;
    }

    /// <summary>
    /// The key name in effect for one slot, as <see cref="Resolve"/> reads it. The last stored names read are kept with
    /// their reading, so the hints of one screen after another read the options once until a name changes.
    /// </summary>
    public static string NameInEffect(IReadOnlyList<string?>? stored, int slot)
    {
        var last = t_lastStored ??= new string?[SlotCount];
        bool same = t_lastNames is not null && t_lastHadStored == (stored is not null);
        for (int i = 0; same && i < SlotCount; i++)
        {
            string? s = stored is not null && i < stored.Count ? stored[i] : null;
            if (!string.Equals(s, last[i], StringComparison.Ordinal)) same = false;
        }
        if (!same)
        {
            for (int i = 0; i < SlotCount; i++) last[i] = stored is not null && i < stored.Count ? stored[i] : null;
            t_lastHadStored = stored is not null;
            t_lastNames = Resolve(stored);
        }
        return t_lastNames![slot];
    }

    [ThreadStatic] private static string?[]? t_lastStored;
    [ThreadStatic] private static string[]? t_lastNames;
    [ThreadStatic] private static bool t_lastHadStored;

    /// <summary>The key name as a hint shows it ("Return" reads "Enter").</summary>
    public static string DisplayName(string name) => name.Equals("Return", StringComparison.OrdinalIgnoreCase) ? "Enter" : name;
}
