namespace Loopship.Game.State;

// Questions on the loop and story words, and the bit of the player's special-note record that the loop set-up keeps.
public partial class GameData
{
    /// <summary>Bit 54 of the player's special-note record: the role was left to chance at the last set-up.</summary>
    public const ulong cf_RoleLeftToChance = 1UL << 54;

    /// <summary>Whether the story bit <paramref name="flag"/> is set in the save image.</summary>
    public bool HasStory(ulong flag) => (baseData.sce_all_flg & flag) != 0;

    /// <summary>Whether the loop bit <paramref name="flag"/> is set in the save image.</summary>
    public bool HasLoopFlag(ulong flag) => (baseData.sce_flg & flag) != 0;
}
