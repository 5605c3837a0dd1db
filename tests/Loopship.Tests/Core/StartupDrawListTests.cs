using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Visual;

/// <summary>
/// The start-up as a player sees it, from the recorded draw lists of a headless run of the real application: the
/// notice over black fading in, the cross-fade of the notice away, and the black layer fading to reveal layer 0.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StartupDrawListTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        HeadlessGlobals.Clear();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>One frame of the record: per layer name, the alpha of its first text and of its first rectangle.</summary>
    private sealed record FrameRecord(long Frame, Dictionary<string, float> Text, Dictionary<string, float> Rect, string[] Layers);

    private static FrameRecord Record(long frame, DrawList list)
    {
        var text = new Dictionary<string, float>();
        var rect = new Dictionary<string, float>();
        var layers = new List<string>();
        foreach (ref readonly var c in list.Commands)
        {
            string name = c.Layer.Name;
            if (!layers.Contains(name)) layers.Add(name);
            if (c.Kind == DrawKind.Text) text.TryAdd(name, c.Color.A);
            if (c.Kind == DrawKind.Rect) rect.TryAdd(name, c.Color.A);
        }
        return new FrameRecord(frame, text, rect, layers.ToArray());
    }

    [Fact]
    public void Notice_cross_fade_and_reveal_of_layer_0_with_their_alpha_ramps()
    {
        var host = new HeadlessHost(new DirectoryStorage(_dir), new FileAssetSource(AssetPaths.FindAssetsDirectory()),
            DeviceLanguage.English, Edition.Desktop);
        host.Platform.RandomSeed = 1;
        AndroidManager.SetInstance(new AndroidManager(host.Games));
        var app = Application.CreateDefault();
        host.Start(app);
        var frames = new List<FrameRecord>();
        try
        {
            for (int i = 0; i < 700; i++)
            {
                host.RunFrame();
                frames.Add(Record(host.Host.FrameCount, host.LastFrame));
            }
        }
        finally
        {
            host.Stop();
        }
        string Dump() => string.Join("\n", frames.Where(f => f.Layers.Length > 0).Select(f =>
            $"{f.Frame}: {string.Join(" ", f.Layers)} | text {string.Join(",", f.Text.Select(t => t.Key + "=" + t.Value.ToString("0.00")))}" +
            $" | rect {string.Join(",", f.Rect.Select(t => t.Key + "=" + t.Value.ToString("0.00")))}"));

        const string Notice = "TitleLoadScreenCanvas100";
        const string Copy = "FadeScreenCanvas300";

        // 1. The notice fades in over 0.5 s (30 frames) above the opaque black layer 90, its line whole from the start.
        var noticeFrames = frames.Where(f => f.Text.ContainsKey(Notice)).ToList();
        Assert.True(noticeFrames.Count >= 60, Dump());
        var ramp = noticeFrames.Take(31).Select(f => f.Text[Notice]).ToArray();
        Assert.InRange(ramp[0], 0f, 0.05f);
        for (int i = 1; i < ramp.Length; i++) Assert.True(ramp[i] >= ramp[i - 1], Dump());
        Assert.Equal(1f, noticeFrames[30].Text[Notice], 3);
        Assert.All(noticeFrames, f => Assert.Equal(1f, f.Rect["ColorScreenCanvas90"], 3));
        Assert.True(Array.IndexOf(noticeFrames[0].Layers, "ColorScreenCanvas90") < Array.IndexOf(noticeFrames[0].Layers, Notice));

        // 2. The cross-fade: from the first frame of the copy, the notice itself is gone and its frozen line fades
        //    out over 1.2 s (72 frames) on layer 300.
        int firstCopy = frames.FindIndex(f => f.Text.ContainsKey(Copy));
        Assert.True(firstCopy > 0, Dump());
        Assert.False(frames[firstCopy].Text.ContainsKey(Notice));
        Assert.True(frames[firstCopy - 1].Text.ContainsKey(Notice));
        var fade = frames.Skip(firstCopy).TakeWhile(f => f.Text.ContainsKey(Copy)).Select(f => f.Text[Copy]).ToArray();
        Assert.InRange(fade.Length, 68, 73);
        Assert.InRange(fade[0], 0.95f, 1f);
        Assert.InRange(fade[fade.Length / 2], 0.4f, 0.6f);
        for (int i = 1; i < fade.Length; i++) Assert.True(fade[i] <= fade[i - 1], Dump());

        // 3. The reveal: the black layer 90, frozen at 300, fades over 0.8 s (48 frames) above layer 0.
        int reveal = frames.FindIndex(firstCopy + fade.Length, f => f.Rect.ContainsKey(Copy));
        Assert.True(reveal > 0, Dump());
        Assert.DoesNotContain("ColorScreenCanvas90", frames[reveal].Layers);
        Assert.Contains("TitleScreenCanvas0", frames[reveal].Layers);
        var black = frames.Skip(reveal).TakeWhile(f => f.Rect.ContainsKey(Copy)).Select(f => f.Rect[Copy]).ToArray();
        Assert.InRange(black.Length, 44, 49);
        for (int i = 1; i < black.Length; i++) Assert.True(black[i] <= black[i - 1], Dump());

        // 4. After it: layer 0 and the light balls, no copy and no black.
        var last = frames[^1];
        Assert.Contains("TitleScreenCanvas0", last.Layers);
        Assert.DoesNotContain(Copy, last.Layers);
        Assert.DoesNotContain("ColorScreenCanvas90", last.Layers);
        Assert.DoesNotContain("ColorScreenCanvas95", last.Layers);
        Assert.False(app.m_frontBuffer.ContainsKey(300));
    }
}
