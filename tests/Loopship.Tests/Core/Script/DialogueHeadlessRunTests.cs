/*
 * Runs the whole application on a headless host and judges it by the draw commands of its frames.
 * Each test builds a host over a temporary directory, sets the AndroidManager instance, starts the
 * application, and then alternates between running a frame and scanning LastFrame for expected
 * texts and pictures. What was seen is collected in flags over many frames, because a line, a
 * dialog and a notice are not on screen together. Key presses come from input scripts tied to
 * frame numbers, so the frame limits of the loops must stay beyond the last scripted tap.
 */
using Loopship.Game.Scenario;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Dialogue;

/// <summary>
/// The real application on the headless host: after the start-up, a line of dialogue with portrait and name plate, a
/// yes/no dialog answered by scripted key presses, and an autosave whose storage refuses every write; the game goes on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DialogueHeadlessRunTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own directory, so saves left by one run cannot be
    /// found by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-dialogue-" + Guid.NewGuid().ToString("N"));
    private readonly Data.CharaData[] _charas = (Data.CharaData[])Data.Chara.Clone();

    /// <summary>
    /// Runs after the test's finally block has stopped the host, so the directory is deleted once
    /// the application is no longer running. It may not exist if the test failed before anything
    /// was stored.
    /// </summary>
    public void Dispose()
    {
        Array.Copy(_charas, Data.Chara, _charas.Length);
        HeadlessGlobals.Clear();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>A directory storage whose writes can be made to fail (a full or read-only disk).</summary>
    private sealed class FlakyStorage(string root) : IStorage
    {
        /// <summary>
        /// Calls are passed on to a real directory. FailWrites affects just AppendToFile and
        /// WriteAllBytes; creating directories, moving and deleting still work while it is set.
        /// </summary>
        private readonly DirectoryStorage _inner = new(root);
        public bool FailWrites;
        public int Refused;
        public string Root => _inner.Root;
        public bool FileExists(string path) => _inner.FileExists(path);
        public bool DirectoryExists(string path) => _inner.DirectoryExists(path);
        public void CreateDirectory(string path) => _inner.CreateDirectory(path);
        public byte[] ReadAllBytes(string path) => _inner.ReadAllBytes(path);
        public byte[] ReadAllBytes(string path, long maxBytes) => _inner.ReadAllBytes(path, maxBytes);

        public void AppendToFile(string path, ReadOnlySpan<byte> data, long maxBytes)
        {
            // The attempt is counted before the throw, so the test can tell a refused save from
            // one that was never tried. Nothing reaches the inner storage, so no partial file is
            // left.
            if (FailWrites)
            {
                Refused++;
                throw new IOException("No space left on device");
            }
            _inner.AppendToFile(path, data, maxBytes);
        }

        public void WriteAllBytes(string path, ReadOnlySpan<byte> data)
        {
            if (FailWrites)
            {
                Refused++;
                throw new IOException("No space left on device");
            }
            _inner.WriteAllBytes(path, data);
        }

        public void DeleteFile(string path) => _inner.DeleteFile(path);
        public void DeleteDirectory(string path) => _inner.DeleteDirectory(path);
        public void Move(string from, string to) => _inner.Move(from, to);
        public IReadOnlyList<string> ListFiles(string directory) => _inner.ListFiles(directory);
        public IReadOnlyList<string> ListTemporaryFiles(string directory) => _inner.ListTemporaryFiles(directory);
        public IReadOnlyList<string> ListDirectories(string directory) => _inner.ListDirectories(directory);
        public string GetFullPath(string path) => _inner.GetFullPath(path);
    }

    /// <summary>
    /// Tells whether at least one command on the layer with exactly this name satisfies the
    /// condition. Layer names carry the screen type and the layer number, so two kinds of screen at
    /// the same number can be told apart.
    /// </summary>
    private static bool Draws(DrawList list, string layer, Func<DrawCommand, bool> what)
    {
        foreach (ref readonly var c in list.Commands)
            if (c.Layer.Name == layer && what(c)) return true;
        return false;
    }

    /// <summary>
    /// The steps are queued up front and run in order: the line, the dialog, a callback that reads
    /// the answer and starts refusing writes, the autosave, and a last callback that shows the
    /// queue went on. A second autosave with writes allowed again then has to leave its file
    /// behind.
    /// </summary>
    [Fact]
    public void A_line_a_dialog_and_a_failed_autosave_play_through_real_frames()
    {
        var storage = new FlakyStorage(_dir);
        var host = new HeadlessHost(storage, new FileAssetSource(AssetPaths.FindAssetsDirectory()), DeviceLanguage.English,
            Edition.Desktop);
        // A fixed seed keeps the run repeatable, which the taps at fixed frames rely on.
        host.Platform.RandomSeed = 3;
        AndroidManager.SetInstance(new AndroidManager(host.Games));
        var app = Application.CreateDefault();
        host.Start(app);
        try
        {
            // Waits for the start-up to finish, for at most 1500 frames. The parser is read last
            // in the condition, after m_initialized has been found true.
            for (int i = 0; i < 1500 && !(app.m_initialized && app.StartupTask == null && app.m_scriptParser!.scriptQueue.Count == 0); i++)
                host.RunFrame();
            var sp = app.m_scriptParser!;
            Assert.Empty(sp.scriptQueue);

            // The scene: background, portraits and the message window over a loop of four seats.
            DialogueDemo.SetUpScene(app);
            var gd = Data.gd;
            gd.baseData.loop = 3;
            gd.baseData.day = 2;
            gd.baseData.state = 4;
            // Taken from the table through the seat, so the expected name plate follows whichever
            // character the scene put in seat 2.
            string speaker = Data.Chara[gd.chara[2].id].name;

            // Starts at a value other than the expected 1, so the later check passes only if the
            // callback ran and stored the selection.
            int answer = -2;
            bool after = false;
            sp.SetNormalSerifu(2, -1, 1, new List<string> { "Morning, everyone.", "2" }, true, false, false, true);
            sp.SetDialogScreen(60400, "Keep going?", 1, true);
            // Writes begin to fail from inside the queue, after the dialog is answered and just
            // before the autosave, so that earlier writes go through.
            sp.AddScript(_ => { answer = sp.GetSelect(0); storage.FailWrites = true; return true; }, ScriptParser.Script.EndAtOnce, false);
            sp.AutoSave(60000);
            sp.AddScript(_ => { after = true; return true; }, ScriptParser.Script.EndAtOnce, false);

            using var devLog = new DevLogCapture();
            var devlog = devLog.Lines;
            long f0 = host.Host.FrameCount;
            // Script frames are absolute, so the current count is added. There is one tap for each
            // thing that waits: the line, the dialog and the notice of the failed save. The loop
            // of 600 frames leaves 200 after the last tap.
            host.Script = InputScript.Parse($"{f0 + 150} tap Enter\n{f0 + 260} tap Enter\n{f0 + 400} tap Enter\n");

            bool sawLine = false, sawPortrait = false, sawPlate = false, sawDialog = false, sawNotice = false;
            var seen = new HashSet<string>();
            var log = new List<string>();
            string lastKeys = "";
            for (int i = 0; i < 600; i++)
            {
                host.RunFrame();
                var d = host.LastFrame;
                var keys = string.Join(" ", app.m_frontBuffer.Keys);
                // Notes the layers in use and the queue length only when the set of layers
                // changes. This trace and the seen set serve the failure messages alone.
                if (keys != lastKeys) { log.Add((host.Host.FrameCount - f0) + ":" + keys + " q" + sp.scriptQueue.Count); lastKeys = keys; }
                if (Draws(d, "CharaScreenCanvas20", c => c.Kind == DrawKind.Image && c.Texture == "p04")) sawPortrait = true;
                foreach (ref readonly var c in d.Commands) seen.Add(c.Layer.Name + ":" + c.Kind + ":" + (c.Texture ?? c.Text));
                // The speaker's name and a picture from the interface atlas must be drawn in the
                // same frame for the plate to count.
                if (Draws(d, "InterfaceScreenCanvas50", c => c.Kind == DrawKind.Text && c.ShownText.SequenceEqual(speaker))
                    && Draws(d, "InterfaceScreenCanvas50", c => c.Kind == DrawKind.Image && c.Texture!.StartsWith("interface", StringComparison.Ordinal)))
                    sawPlate = true;
                // A prefix is enough, so the line counts while it is still being typed.
                if (Draws(d, "InterfaceScreenCanvas50", c => c.Kind == DrawKind.Text && c.ShownText.StartsWith("Morning", StringComparison.Ordinal)))
                    sawLine = true;
                if (Draws(d, "YesNoDialogScreenCanvas60400", c => c.Kind == DrawKind.Text && c.ShownText.SequenceEqual("Keep going?"))) sawDialog = true;
                // The notice uses the dialog's number, 60400, but a different screen type, hence
                // the other layer name.
                if (Draws(d, "FadeScreenCanvas60400", c => c.Kind == DrawKind.Text)) sawNotice = true;
            }
            Assert.True(sawPortrait, "portrait drawn: " + string.Join(",", seen));
            Assert.True(sawPlate, "name plate and name drawn: " + speaker + " | " + string.Join(",", seen.Where(x => x.StartsWith("Interface"))));
            Assert.True(sawLine, "line drawn");
            Assert.True(sawDialog, "dialog drawn");
            Assert.Equal(1, answer);
            Assert.True(storage.Refused > 0, "the save was tried: " + string.Join(",", log) + string.Join("\n", devlog.Where(l => l.Contains("save"))));
            Assert.True(sawNotice, "failure notice drawn");
            Assert.True(after, "the queue went on after the failed save");
            // A failed save must also clear this flag, not just a successful one.
            Assert.False(app.m_gameLogManager.m_saveDataManager.isSaving);
            Assert.Null(app.m_frontBuffer[60400]); // the notice was answered and removed
            Assert.Null(app.m_frontBuffer[60000]);

            // The scripted taps are used up by now, so this save has to finish within 10 frames
            // without a key press.
            storage.FailWrites = false;
            sp.AutoSave(60000);
            for (int i = 0; i < 10; i++) host.RunFrame();
            Assert.Empty(sp.scriptQueue);
            Assert.True(storage.FileExists("/save/slot0/auto.data"));
        }
        finally
        {
            host.Stop();
        }
    }

    [Theory]
    [InlineData(false, "Then we stop here.")]
    [InlineData(true, "Then let's go on.")]
    public void The_dialogue_demo_plays_its_line_dialog_and_reply_on_scripted_keys(bool shippedScript, string replyText)
    {
        // The shipped script answers yes; the other answers no with the cancel key.
        string input = shippedScript
            ? File.ReadAllText(Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", "dialogue.input"))
            : "440 tap Enter\n500 tap Z\n";
        var host = new HeadlessHost(new DirectoryStorage(_dir), new FileAssetSource(AssetPaths.FindAssetsDirectory()),
            DeviceLanguage.English, Edition.Desktop, InputScript.Parse(input));
        host.Platform.RandomSeed = 1;
        AndroidManager.SetInstance(new AndroidManager(host.Games));
        var app = Application.CreateDefault();
        host.Start(app);
        try
        {
            // TryStart is repeated before each frame until it reports success and is not called
            // again after that. Checking pending at the end separates a demo that never started
            // from one that did not show its texts.
            bool pending = true, line = false, dialog = false, reply = false;
            for (int i = 0; i < 640; i++)
            {
                if (pending) pending = !DialogueDemo.TryStart(app);
                host.RunFrame();
                foreach (ref readonly var c in host.LastFrame.Commands)
                {
                    if (c.Kind != DrawKind.Text) continue;
                    // Requires the complete text, so a line that is still being typed does not
                    // count yet.
                    line |= c.ShownText.SequenceEqual(DialogueDemo.FirstLine);
                    dialog |= c.ShownText.SequenceEqual(DialogueDemo.Question) && c.Layer.Name == "YesNoDialogScreenCanvas60400";
                    reply |= c.ShownText.SequenceEqual(replyText);
                }
            }
            Assert.False(pending);
            Assert.True(line && dialog && reply, $"line {line}, dialog {dialog}, reply {reply}");
        }
        finally
        {
            host.Stop();
        }
    }
    [Fact]
    public void The_lineup_demo_stands_five_people_side_by_side_over_the_console_while_one_speaks()
    {
        var host = new HeadlessHost(new DirectoryStorage(_dir), new FileAssetSource(AssetPaths.FindAssetsDirectory()),
            DeviceLanguage.English, Edition.Desktop);
        host.Platform.RandomSeed = 1;
        AndroidManager.SetInstance(new AndroidManager(host.Games));
        var app = Application.CreateDefault();
        host.Start(app);
        try
        {
            bool pending = true, line = false;
            // Stops at the first frame showing more than 40 characters of the line, so the frame
            // examined below is one in which the person is still speaking.
            for (int i = 0; i < 600 && !line; i++)
            {
                if (pending) pending = !DialogueDemo.TryStartLineup(app);
                host.RunFrame();
                foreach (ref readonly var c in host.LastFrame.Commands)
                    line |= c.Kind == DrawKind.Text && c.Layer.Name == "InterfaceScreenCanvas50" && c.ShownText.Length > 40
                        && DialogueDemo.LineupLine.AsSpan().StartsWith(c.ShownText);
            }
            Assert.True(line, "the line-up's line was never typed");
            // Each person's face (the smaller of the two pictures of their atlas) stands in their own fifth of the frame,
            // in order, over the main console's background.
            var frame = host.LastFrame;
            // The frame width, which makes each fifth 256 wide: for k = 2 the face must lie
            // between 512 and 768.
            float w = 1280f;
            int[] ids = [1, 2, 3, 4, 5];
            for (int k = 0; k < ids.Length; k++)
            {
                string atlas = $"p{ids[k]:00}";
                // Both stay null until a picture of the atlas is found; a smaller one then
                // replaces it. If none is drawn, faceX is still null and the pattern in the
                // assertion fails.
                float? faceX = null, area = null;
                foreach (ref readonly var c in frame.Commands)
                    if (c.Kind == DrawKind.Image && c.Layer.Name == "CharaScreenCanvas20" && c.Texture == atlas
                        && (area is null || c.Size.X * c.Size.Y < area))
                    {
                        area = c.Size.X * c.Size.Y;
                        faceX = c.Position.X + c.Size.X / 2;
                    }
                Assert.True(faceX is { } x && x > w * k / 5 && x < w * (k + 1) / 5, $"{atlas}'s face at {faceX}, not in fifth {k}");
            }
            Assert.True(Draws(frame, "BgScreenCanvas0", c => c.Texture == "bg_mainConsole"), "no console behind them");
        }
        finally
        {
            host.Stop();
        }
    }
}
