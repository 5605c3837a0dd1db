using Loopship.Config;

namespace Loopship.SoundGen;

/// <summary>Which sound assets of the game's table have a source here.</summary>
public static class Sources
{
    /// <summary>Every asset name of the sound table, music first.</summary>
    public static IEnumerable<(string Key, string Asset, bool Music)> Table()
    {
        var c = new Loopship.Config.Config();
        c.Initialize();
        foreach (var (k, a) in c.m_soundPathMap.OrderBy(p => p.Key, StringComparer.Ordinal))
            yield return (k, a, c.IsMusicKey(k));
    }

    /// <summary>Asset names with no score or recipe (sorted).</summary>
    public static List<string> Missing(string sourceDir)
    {
        var have = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Build.MusicScores(sourceDir)) have.Add(Path.GetFileNameWithoutExtension(p));
        foreach (var p in Build.JingleScores(sourceDir)) have.Add(Path.GetFileNameWithoutExtension(p));
        foreach (var r in Build.Recipes(sourceDir)) have.Add(r.Name);
        return Table().Select(t => t.Asset).Distinct().Where(a => !have.Contains(a)).Order(StringComparer.Ordinal).ToList();
    }
}
