using System.Collections;
using Loopship.Core;

namespace Loopship.Save;

/// <summary>
/// Achievement bookkeeping and the holder of the save manager. <see cref="CheckTrophy"/> reports a numbered
/// achievement unless the options file records it already, records it when its own report succeeded and, once all 26
/// are recorded, reports the all-clear.
/// </summary>
public class GameLogManager
{
    public const int TROPHY_ID_KELMIR0 = 15;
    public const int TROPHY_ID_NOMALEND = 16;
    public const int TROPHY_ID_TRUEEND = 17;
    public const int TROPHY_ID_ALLPEOPLE = 18;
    public const int TROPHY_ID_TUTOLIALEND = 19;
    public const int TROPHY_ID_ALLSKILL = 20;
    public const int TROPHY_ID_HUMANPLAY = 21;
    public const int TROPHY_ID_SHUGOPLAY = 22;
    public const int TROPHY_ID_ENGINEERPLAY = 23;
    public const int TROPHY_ID_ACPLAY = 24;
    public const int TROPHY_ID_KELMIRPLAY = 25;
    public const int TROPHY_ID_BUGPLAY = 26;
    public const int TROPHY_ID_ALLCLEAR = 27;

    /// <summary>Highest numbered achievement.</summary>
    public const int TROPHY_NUM = 26;

    /// <summary>The games service's identifier of the all-clear achievement.</summary>
    public const string AllClearAchievementId = "loopship.achievement.allclear";

    /// <summary>The games service's identifier of each achievement by number; entry 0 is empty.</summary>
    public string[] achievementID = MakeIds();

    public SaveDataManager m_saveDataManager;
    public ResourceManager? m_resourceManager;

    private AndroidManager.UnlockRequest? _allClearRequest;

    public GameLogManager() : this(new SaveDataManager()) { }

    public GameLogManager(SaveDataManager saveDataManager) => m_saveDataManager = saveDataManager;

    private static string[] MakeIds()
    {
        var ids = new string[TROPHY_NUM + 1];
        ids[0] = "";
        for (int n = 1; n <= TROPHY_NUM; n++) ids[n] = "loopship.achievement." + n.ToString("D2");
        return ids;
    }

    /// <summary>Keeps the resource manager and initialises the save manager.</summary>
    public bool Initialize(ResourceManager? resourceManager)
    {
        m_resourceManager = resourceManager;
        m_saveDataManager.Initialize();
        return true;
    }

    private int[] Record => m_saveDataManager.m_prefDataImage.pf_achievements;

    /// <summary>Starts reporting achievement <paramref name="tid"/> (1..26; other numbers are ignored) and returns at once.</summary>
    public void CheckTrophy(int tid)
    {
        if (tid is < 1 or > TROPHY_NUM) return;
        if (Record is null) return; // the options are not read yet
        TaskHost.Current.Start(UnlockTask(tid));
    }

    /// <summary>The stepped unlock task of one report; its own request's result decides the record.</summary>
    internal IEnumerator UnlockTask(int tid)
    {
        if (Record[tid] == 1)
        {
            ReportAllClearIfDue();
            yield break;
        }
        var request = AndroidManager.UnlockAchievementRequest(achievementID[tid]);
        yield return null;
        while (!request.IsDone) yield return null;
        yield return null;
        if (request.Succeeded) CheckTrophyAll(tid);
    }

    /// <summary>Records the number and, when all 26 are recorded, reports the all-clear.</summary>
    public void CheckTrophyAll(int tid)
    {
        var record = Record;
        if (record is null || record[0] == 1) return;
        if (tid is < 1 or > TROPHY_NUM) return;
        record[tid] = 1;
        if (!ReportAllClearIfDue()) WriteRecord();
    }

    // Reports the all-clear when every numbered achievement is recorded and it is not recorded yet; entry 0 is set
    // (and written) only once that report has succeeded, so a failed report is made again the next time.
    private bool ReportAllClearIfDue()
    {
        var record = Record;
        if (record[0] == 1) return false;
        for (int n = 1; n <= TROPHY_NUM; n++) if (record[n] == 0) return false;
        if (_allClearRequest is { IsDone: false }) return true;
        _allClearRequest = AndroidManager.UnlockAchievementRequest(AllClearAchievementId);
        WriteRecord();
        TaskHost.Current.Start(AllClearTask(_allClearRequest));
        return true;
    }

    private IEnumerator AllClearTask(AndroidManager.UnlockRequest request)
    {
        while (!request.IsDone) yield return null;
        if (!request.Succeeded) yield break;
        Record[0] = 1;
        WriteRecord();
    }

    // A failed write keeps the record in memory: the next write of the options file carries it.
    private void WriteRecord()
    {
        try
        {
            m_saveDataManager.SavePrefData();
        }
        catch (Exception e)
        {
            DevLog.Write("achievements: the options file could not be written: " + e.GetType().Name);
        }
    }

    /// <summary>Nothing to unload.</summary>
    public bool UnloadData() => true;

    public bool MyFinalize() => true;
}
