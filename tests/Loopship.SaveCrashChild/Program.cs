using Loopship.Save;

// Saves a game again and again into the directory given as the only argument, until it is killed. The crash test
// kills it at random moments and then checks that every file it left decodes.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Loopship.SaveCrashChild <data directory>");
    return 2;
}

// The same storage as the game: the platform's directory storage under the save manager.
var manager = new SaveDataManager(() => new Loopship.Core.Platform.DirectoryStorage(args[0]));
manager.Initialize();
if (!manager.CreateNewSlot(0) && !manager.IsSlotExist(0)) return 3;
var image = manager.m_saveDataImage;
int round = 0;
while (true)
{
    round++;
    image.day = (byte)(1 + round % 15);
    image.state = (byte)(round % 36);
    image.loop = (ushort)round;
    manager.m_gameData.pellName = "Ann 夜 " + round;
    for (int i = 0; i < image.s_koukai_scenario_id.Length; i++) image.s_koukai_scenario_id[i] = (ushort)((round + i) % 148);
    if (!manager.SaveData(0)) return 4;
    if (round == 1)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }
}
