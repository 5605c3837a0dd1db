namespace Loopship.SaveFuzz;

/// <summary>
/// The kinds' scratch folders in the temporary folder. Each goes when its kind is disposed, and every one still there
/// goes as the process ends (a return from Main, <see cref="Environment.Exit"/>, and a SIGTERM or SIGINT, which the
/// tool answers by exiting so, <see cref="KindRunner.HandleSignals"/>: a process that died of the signal would run no
/// exit of its own): a replay of one case ends the process with its verdict, whatever the case left running. What a worker leaves when it is killed (a
/// hang) or dies (a native fault) goes with the temporary folder of its own that its runner gives it.
/// </summary>
public static class Scratch
{
    private static readonly HashSet<string> Live = [];

    static Scratch()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveAll();
    }

    /// <summary>Makes a folder of a name of its own, "loopship-fuzz-NAME-GUID", in the temporary folder.</summary>
    public static string Make(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), "loopship-fuzz-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        lock (Live) Live.Add(dir);
        return dir;
    }

    /// <summary>Removes a folder <see cref="Make"/> made, with all it holds.</summary>
    public static void Remove(string dir)
    {
        lock (Live) Live.Remove(dir);
        Delete(dir);
    }

    private static void RemoveAll()
    {
        string[] left;
        lock (Live) { left = [.. Live]; Live.Clear(); }
        foreach (var dir in left) Delete(dir);
    }

    private static void Delete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException)
        {
            // A file a case still writes: once more, after it.
            Thread.Sleep(50);
            try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (UnauthorizedAccessException) { }
    }
}
