using Loopship.Core.Platform;
using Loopship.Save;

namespace Loopship.SaveCrashChild;

/// <summary>What a slot holds as the player would see it: unused, or the game tagged by its loop, day and state.</summary>
public readonly record struct SlotGame(ushort Loop, byte Day, byte State)
{
    public override string ToString() => $"loop {Loop} day {Day} state {State}";
}

/// <summary>
/// A fixed run of save operations a player goes through: a first start, a new game, three saves (the third after
/// going back to an earlier snapshot), a load, a second new game and the deletion of the first. The kill test runs it
/// in a child process killed at one write point after another, and checks after each kill that every slot holds the
/// game of the last operation the child acknowledged, or of the one that was under way.
/// </summary>
public static class SaveKillScript
{
    public sealed record Operation(string Name, Func<SaveDataManager, bool> Run, SlotGame?[] SlotsAfter);

    private static readonly SlotGame NewGame = new(0, 1, 0);
    private static readonly SlotGame SaveA = new(1, 2, 4);
    private static readonly SlotGame SaveB = new(2, 4, 20);
    private static readonly SlotGame SaveC = new(3, 3, 20);

    /// <summary>The operations in order, each with what the three slots hold once it has returned.</summary>
    public static readonly Operation[] Operations =
    [
        new("first start", m => m.Initialize(), [null, null, null]),
        new("new game in slot 0", m => m.CreateNewSlot(0), [NewGame, null, null]),
        new("save day 2 state 4", m => Save(m, SaveA), [SaveA, null, null]),
        new("save day 4 state 20", m => Save(m, SaveB), [SaveB, null, null]),
        new("load snapshot 0204", m => m.LoadSlot(0, "past/0204.data"), [SaveB, null, null]),
        new("save day 3 state 20 after going back", m => Save(m, SaveC), [SaveC, null, null]),
        new("new game in slot 1", m => m.CreateNewSlot(1), [SaveC, NewGame, null]),
        new("delete slot 0", m => m.DeleteSlot(0), [null, NewGame, null]),
    ];

    /// <summary>The snapshots in slot 0's "past" directory once the whole run is done and slot 0 still existed.</summary>
    public static readonly string[] PastOfSlot0AfterSaveC = ["0204.data", "0320.data"];

    private static bool Save(SaveDataManager m, SlotGame g)
    {
        var img = m.m_saveDataImage;
        img.loop = g.Loop;
        img.day = g.Day;
        img.state = g.State;
        SeatNine(img);
        m.m_gameData.pellName = "Ann 夜 " + g.Loop;
        return m.SaveData(0);
    }

    /// <summary>Nine people in the seats, as a loop under way has.</summary>
    public static void SeatNine(SaveDataManager.SaveDataFileImage img)
    {
        img.totalNum = 9;
        for (int s = 0; s < 9; s++) img.s_id[s] = (byte)s;
    }

    /// <summary>Runs every operation over the storage, calling <paramref name="acknowledge"/> with the index of each that returned true.</summary>
    public static int Run(IStorage storage, Action<int> acknowledge)
    {
        var m = new SaveDataManager(() => storage);
        for (int i = 0; i < Operations.Length; i++)
        {
            if (!Operations[i].Run(m)) return i;
            acknowledge(i);
        }
        return -1;
    }
}

/// <summary>Directory storage that counts the write points it passes and kills its own process at a chosen one.</summary>
public sealed class KillingStorage(string root, int killAt, Action<int, StorageStep, string>? onPoint) : DirectoryStorage(root)
{
    public int Points { get; private set; }

    protected override void Step(StorageStep step, string fullPath)
    {
        Points++;
        onPoint?.Invoke(Points, step, fullPath);
        if (Points == killAt) System.Diagnostics.Process.GetCurrentProcess().Kill();
    }
}
