/*
 * Runs the game host without a window and checks how scripted input reaches a small game, that
 * quitting ends a run, and what the recording audio keeps. The host tests take one path: a
 * HeadlessHost over a DirectoryStorage is started with a ButtonGame, run for a number of frames,
 * then stopped. ButtonGame writes what reaches it to its own log, which the scripted test compares
 * once the host has stopped. The audio tests need no host: they drive a RecordingAudio directly
 * and move its time on with Advance.
 */
using System.Numerics;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;

namespace Loopship.Tests.Core.Platform;

public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives each one its
    /// own directory and no saved state passes between them.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-headless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The audio tests never touch the directory, and Directory.Delete throws on one that does
        // not exist.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>A tiny game that puts one button on the scene and counts what reaches it.</summary>
    private sealed class ButtonGame : IFrameHandler
    {
        private readonly HeadlessHost _host;
        public readonly List<string> Log = new();
        public int Updates;
        public bool Destroyed;

        public ButtonGame(HeadlessHost host) { _host = host; }

        public void Start()
        {
            var layer = _host.Scene.CreateLayer("ui", 0);
            var button = layer.Root.AddChild(new RectNode("button")
            {
                Position = new Vector2(600, 340), Size = new Vector2(80, 40), RaycastTarget = true,
            });
            // The frame number goes into the log so that the test checks when a click lands, not
            // only that it does.
            button.PointerClick = _ => Log.Add($"click in frame {_host.Host.FrameCount}");
        }

        public void Update(float frameTime)
        {
            Updates++;
            // Compared exactly, with no tolerance: a step measured from a real clock would fail
            // here.
            Assert.Equal(1f / 60f, frameTime);
            if (_host.Input.WentDown(Key.Enter)) Log.Add($"enter in frame {_host.Host.FrameCount}");
            if (_host.Input.TypedChars.Length > 0) Log.Add($"text {_host.Input.TypedChars.ToString()}");
        }

        public void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void ScriptedInputReachesTheGameAndTheSceneOnAFixedClock()
    {
        // Each line opens with the frame it belongs to. The click at 640,360 hits the button; the
        // one at 10,10 misses it and must leave nothing in the log.
        var script = InputScript.Parse("3 click 640 360\n4 click 10 10\n5 tap Return\n6 text Ada");
        var host = new HeadlessHost(new DirectoryStorage(_dir), script: script);
        var game = new ButtonGame(host);
        host.Start(game);
        Assert.Equal(10, host.Run(10));
        host.Stop();
        // the click lands on release, which the press queue gives the frame after the press
        Assert.Equal(new[] { "click in frame 4", "enter in frame 5", "text Ada" }, game.Log);
        Assert.Equal(10, game.Updates);
        Assert.True(game.Destroyed);
        Assert.Equal(1, host.LastFrame.Count); // the button, drawn every frame
    }

    [Fact]
    public void QuitStopsTheRun()
    {
        var host = new HeadlessHost(new DirectoryStorage(_dir));
        var game = new ButtonGame(host);
        host.Start(game);
        host.Run(2);
        host.Host.Quit();
        // The host has already run two frames, so 0 shows that a quit asked for between runs stops
        // the next one before its first frame.
        Assert.Equal(0, host.Run(5));
        host.Stop();
    }

    [Fact]
    public void RecordedAudioKeepsPositionsAndLogsRequests()
    {
        var audio = new RecordingAudio();
        var music = audio.Music(1);
        music.Play("bgm08", loop: true, startAt: 2f);
        audio.Advance(0.5f);
        // Started at 2 and advanced by 0.5 while playing gives 2.5. The second advanced after Stop
        // adds nothing, and Resume needs that kept position.
        Assert.Equal(2.5f, music.Position, 3);
        music.Stop();
        audio.Advance(1f);
        Assert.Equal(2.5f, music.Position, 3);
        music.Resume();
        Assert.True(music.IsPlaying);
        audio.PlayEffect("se_select", 0.75f);
        audio.StopAll();
        Assert.False(music.IsPlaying);
        Assert.Equal(new[] { "music 1 play bgm08", "music 1 stop", "music 1 resume bgm08", "effect se_select 0.75", "stop all" }, audio.Log);
    }

    // At its limit the log keeps the newest lines, oldest first; a limit lowered drops the oldest at the next line, and
    // a log limited to nothing keeps nothing. Lines are effects 0, 1, 2, ... with the limit changed before line "at".
    [Theory]
    [InlineData(40, 5, -1, 0, "35 36 37 38 39")]
    [InlineData(40, 100, -1, 0, "0-39")]
    [InlineData(40, 20, -1, 0, "20-39")]
    [InlineData(17, 16, -1, 0, "1-16")]
    [InlineData(40, 20, 30, 4, "36 37 38 39")]
    [InlineData(40, 3, 10, 50, "7-39")]
    [InlineData(10, 4, 8, 0, "")]
    [InlineData(3, 0, -1, 0, "")]
    public void The_audio_log_keeps_its_newest_lines_up_to_its_limit(int lines, int limit, int at, int later, string kept)
    {
        var audio = new RecordingAudio { LogLimit = limit };
        for (int i = 0; i < lines; i++)
        {
            if (i == at) audio.LogLimit = later;
            audio.PlayEffect("se" + i, 1f);
        }
        // Empty text is handled first because int.Parse would throw on it. "7-39" becomes
        // Enumerable.Range(7, 33), both ends included; anything else is a list split at spaces.
        var want = kept.Length == 0 ? Array.Empty<int>()
            : kept.Contains('-') ? Enumerable.Range(int.Parse(kept.Split('-')[0]), int.Parse(kept.Split('-')[1]) - int.Parse(kept.Split('-')[0]) + 1).ToArray()
            : kept.Split(' ').Select(int.Parse).ToArray();
        Assert.Equal(want.Select(i => $"effect se{i} 1"), audio.Log);
        // Count and the indexer are checked as well as enumeration, so all three ways of reading
        // must agree on which line is the oldest.
        Assert.Equal(want.Length, audio.Log.Count);
        for (int i = 0; i < want.Length; i++) Assert.Equal($"effect se{want[i]} 1", audio.Log[i]);
    }
}
