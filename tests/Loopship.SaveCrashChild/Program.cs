using Loopship.Core.Platform;
using Loopship.Save;
using Loopship.SaveCrashChild;

// Two ways to be killed, both writing into the data directory given as the first argument:
//   <dir>                      saves a game again and again until it is killed; prints "saved N" after save N returned.
//   <dir> --script [K]         runs the fixed run of save operations; prints "ack I" after operation I returned, and
//                              "point P <step> <path>" for every write point passed; with K, the process kills itself
//                              at write point K. Without K it ends with "points N".
var stdout = Console.Out;
if (args.Length == 0 || args.Length > 3 || (args.Length > 1 && args[1] != "--script"))
{
    Console.Error.WriteLine("usage: Loopship.SaveCrashChild <data directory> [--script [kill point]]");
    return 2;
}

if (args.Length > 1)
{
    int killAt = args.Length == 3 ? int.Parse(args[2]) : 0;
    var storage = new KillingStorage(args[0], killAt, (p, step, path) =>
    {
        stdout.WriteLine($"point {p} {step} {path}");
        stdout.Flush();
    });
    int failed = SaveKillScript.Run(storage, i =>
    {
        stdout.WriteLine($"ack {i}");
        stdout.Flush();
    });
    if (failed >= 0)
    {
        Console.Error.WriteLine("operation failed: " + SaveKillScript.Operations[failed].Name);
        return 4;
    }
    stdout.WriteLine($"points {storage.Points}");
    return 0;
}

// The same storage as the game: the platform's directory storage under the save manager.
var manager = new SaveDataManager(() => new DirectoryStorage(args[0]));
manager.Initialize();
// Each run goes on from the game the last one left.
if (!manager.LoadSlot(0, "auto.data") && !manager.CreateNewSlot(0)) return 3;
var image = manager.m_saveDataImage;
int round = (image.loop + 1) & 0xFFFF;
while (true)
{
    image.day = (byte)(1 + round % 15);
    image.state = (byte)(round % 2 == 0 ? 4 : 20); // a morning or a night: the states a game is saved in
    image.loop = (ushort)round;
    SaveKillScript.SeatNine(image);
    manager.m_gameData.pellName = "Ann 夜 " + round;
    for (int i = 0; i < image.s_koukai_scenario_id.Length; i++) image.s_koukai_scenario_id[i] = (ushort)((round + i) % 148);
    if (!manager.SaveData(0)) return 4;
    stdout.WriteLine($"saved {round}");
    stdout.Flush();
    round = (round + 1) & 0xFFFF;
}
