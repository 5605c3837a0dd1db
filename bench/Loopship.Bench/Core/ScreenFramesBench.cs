using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;

namespace Loopship.Bench.Core;

/// <summary>
/// Headless frames of the real application with one extra screen of 200 sprites (atlas cuts, moved, tinted and turned
/// every frame) and 20 three-line text areas. "Shown" keeps the texts whole; "Typing" gives every area a new text each
/// second, so the reveal runs all the time. Time and allocated bytes are reported per frame (1,000 frames an operation).
/// </summary>
[MemoryDiagnoser]
public class ScreenFramesBench
{
    public const int Frames = 1_000;

    private string _dir = "";
    private HeadlessHost _host = null!;
    private BusyScreen _screen = null!;

    [Params(false, true)]
    public bool Typing { get; set; }

    private sealed class BusyScreen : Screen
    {
        public bool Typing;
        private int _frame;
        private static readonly string[] Texts =
        {
            "The ship hums along its loop while the crew gathers in the lobby to talk.",
            "船は今日もループを続け、乗員たちはロビーに集まって話し合う。「誰が怪しい？」",
        };

        public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
        {
            base.Initialize(resourceManager, scriptParser, true);
            for (uint i = 0; i < 200; i++)
            {
                if (SetPackedTexture(0, transform, "interface", "nowLoading", 1000 + i, 1, new Vector2(i % 20 * 45, i / 20 * 50)) != 1)
                    SetTexture(0, transform, 1000 + i, "interface", new Vector2(i % 20 * 45, i / 20 * 50));
                m_spriteMap[1000 + i].SetVisible(true);
            }
            for (int t = 0; t < 20; t++)
            {
                var area = new TextArea();
                SetTextArea(area, "t" + t, 30, 3, 20, new Vector2(t % 4 * 240, t / 4 * 100), 30, 0, null, Loopship.Core.TextAlign.k_text_Left);
                SetText("t" + t, Texts[t % 2], true, false);
            }
            return true;
        }

        public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
        {
            base.MyUpdate(ellapseSec, controllerContext, covered);
            _frame++;
            float d = MathF.Sin(ellapseSec);
            foreach (var (key, s) in m_spriteMap)
            {
                var c = s.GetCenterPosition();
                s.SetCenterPosition(new Vector2(c.X + d * 0.1f, c.Y));
                s.SetColorCoeffA(0.5f + 0.4f * d);
                if ((key & 7) == 0) s.SetRotate(0.5f);
            }
            if (Typing && _frame % 60 == 0)
                for (int t = 0; t < 20; t++) SetText("t" + t, Texts[(t + _frame / 60) % 2], false, false);
            return true;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "loopship-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new DirectoryStorage(_dir), new FileAssetSource(AssetPaths.FindAssetsDirectory()));
        _host.Platform.RandomSeed = 1;
        var game = Application.CreateDefault();
        _host.Start(game);
        _host.Run(600);
        if (!game.m_frontBuffer.ContainsKey(0)) throw new InvalidOperationException("the title did not arrive");
        _screen = new BusyScreen { Typing = Typing };
        game.m_scriptParser!.SetScreen(_screen, 1000, false);
        _host.Run(120);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FramesWith200SpritesAnd20TextAreas() => _host.Run(Frames);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
