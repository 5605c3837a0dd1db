using Loopship.Core;

namespace Loopship.Tests.Core.Input;

/// <summary>
/// The key name of one slot as the hints read it: always what the whole reading of the stored names gives, also when
/// the same stored array is changed in place between two readings (the options screen rebinds that way).
/// </summary>
public sealed class KeyNameInEffectTests
{
    public static TheoryData<string?[]?> Stored => new()
    {
        null,
        new string?[0],
        new string?[] { "Enter", "W", "Z", "A", "Q", "E", "C" },
        new string?[] { "Return", "W" },
        new string?[] { "X", "X", "nonsense", null, "Q", "E", "C" },
        new string?[] { "Z", "W", "Enter", "A", "Q", "E", "C", "extra" },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_slot_reads_as_the_whole_reading_gives_it_and_follows_a_name_changed_in_place(string?[]? stored)
    {
        Read(stored);
        if (stored is not { Length: > 0 }) return;
        // Rebound in place, one slot after another: each reading follows the change.
        foreach (var name in new[] { "F", "W", null, "Enter" })
        {
            stored[0] = name;
            Read(stored);
            stored[^1] = name;
            Read(stored);
        }
    }

    private static void Read(string?[]? stored)
    {
        var whole = KeyConfig.Resolve(stored);
        for (int slot = 0; slot < KeyConfig.SlotCount; slot++)
            Assert.Equal(whole[slot], KeyConfig.NameInEffect(stored, slot));
    }
}
