namespace Loopship.Save;

/// <summary>The one component that touches save files: slots, snapshots and the options file.</summary>
public partial class SaveDataManager
{
    /// <summary>Number of save slots (numbered 0, 1 and 2).</summary>
    public const int MAX_SLOTID_NUM = 3;
}
