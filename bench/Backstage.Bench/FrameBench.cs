using System.Diagnostics;
using Backstage.Engine;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVec = Microsoft.Xna.Framework.Vector2;
using GameTime = Microsoft.Xna.Framework.GameTime;
using Color = Backstage.Engine.Color;
using Vector2 = Backstage.Engine.Vector2;
using Vector3 = Backstage.Engine.Vector3;

namespace Backstage.Bench;

/// <summary>
/// Frame cost: the engine drawing K sprites (and T glyphs of UI text) per frame, stepping its
/// loop as the game does, against bare MonoGame SpriteBatch drawing the same pictures at the same
/// places (and the same strings through FontStashSharp), in one process, alternating rounds.
/// Also counts garbage collections over 1,000 steady engine frames. Needs a display (xvfb-run -a).
/// </summary>
public sealed class FrameBench : IBenchMode
{
    public string Name => "frame";

    /// <summary>
    /// With 16 parts per figure this makes 2000 / 16 = 125 whole figures in the deep scene.
    /// </summary>
    public const int Sprites = 2000;
    public const int Glyphs = 2000;
    /// <summary>In the deep scene: sprites per figure (one sorting group each) and the levels below the figure.</summary>
    public const int PartsPerFigure = 16, Depth = 6;

    public void Run(string[] args)
    {
        // The window comes from a delegate because RunWindow first checks for a display and
        // creates the headless host; the engine objects are made only after that.
        ComparisonWindow.RunWindow(Name, () => new BenchGame(deep: false));
    }

    /// <summary>The same K sprites as figures are made: six levels below a figure's root, sixteen per sorting group.</summary>
    public sealed class Deep : IBenchMode
    {
        public string Name => "deep";
        public void Run(string[] args) => ComparisonWindow.RunWindow(Name, () => new BenchGame(deep: true));
    }

    internal sealed class BenchGame : ComparisonWindow
    {
        private readonly bool _deep;
        public BenchGame(bool deep) { _deep = deep; }

        /// <summary>
        /// Entry i belongs to the i-th sprite created, until the deep scene re-sorts the list into
        /// draw order.
        /// </summary>
        private readonly List<(Texture2D tex, XRect src, XVec pos, XVec origin)> _bareSprites = new();
        private readonly List<(string text, XVec pos)> _bareTexts = new();
        private SpriteFontBase _bareFont = null!;
        private GameObject _canvas = null!;
        private int _glyphsDrawn;

        protected override void BuildScene()
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            // Half the view's height in world units: 2 x 6.4 x 100 pixels gives the 1280 pixel
            // target height.
            cam.orthographicSize = 6.4f;
            // the game's own art: figure parts from a few sheets, so texture switches are like the game's
            var pool = new List<Sprite>();
            // At most eight sprites per path, so the pool holds up to 40, and creation order goes
            // through them path by path.
            foreach (var path in new[] { "actor/eyeSet1", "actor/eyebow1", "actor/body1", "actor/arm", "icons" })
                pool.AddRange(Resources.LoadAll(path).Take(8));
            if (pool.Count == 0) throw new InvalidOperationException("no art found under " + Resources.Root);
            // The fixed seed gives the same layout on each run, so results can be compared between
            // runs.
            var rng = new Random(1234);
            Transform? figure = null;
            for (int i = 0; i < Sprites; i++)
            {
                var sp = pool[i % pool.Count];
                // x falls in -3.6 to 3.6 and y in -6.4 to 6.4, which puts every sprite's position
                // within the 7.2 x 12.8 unit view.
                float x = (float)(rng.NextDouble() * 7.2 - 3.6), y = (float)(rng.NextDouble() * 12.8 - 6.4);
                var go = new GameObject("s" + i);
                if (_deep)
                {
                    // a figure: a root with a sorting group, its parts each under a chain of joints
                    if (i % PartsPerFigure == 0)
                    {
                        var root = new GameObject("figure" + i / PartsPerFigure);
                        root.AddComponent<SortingGroup>().sortingOrder = i / PartsPerFigure;
                        figure = root.transform;
                        figure.position = new Vector3(x, y, 0);
                    }
                    Transform joint = figure!;
                    // Makes five joints (levels 1 to 5); the sprite's own object is the sixth
                    // level below the figure.
                    for (int level = 1; level < Depth; level++)
                    {
                        var j = new GameObject("joint" + level).transform;
                        j.SetParent(joint, false);
                        j.localPosition = new Vector3(0.02f * level, -0.01f * level, 0);
                        joint = j;
                    }
                    go.transform.SetParent(joint, false);
                    // Set as a world position after parenting, so the part lands on its random
                    // spot whatever offsets the joints add up to.
                    go.transform.position = new Vector3(x, y, 0);
                    go.AddComponent<SpriteRenderer>().sortingOrder = i % PartsPerFigure;
                    go.GetComponent<SpriteRenderer>()!.sprite = sp;
                }
                else
                {
                    go.transform.position = new Vector3(x, y, 0);
                    go.AddComponent<SpriteRenderer>().sprite = sp;
                }
                // Reads the position back so that the bare copy uses what the engine holds after
                // the trip through the joints, rounding included.
                var wp = go.transform.position;
                x = wp.x; y = wp.y;
                // the same draw in bare MonoGame: 100 pixels per unit about the screen's centre, y down
                var gpu = _renderer.Context.GpuTexture(sp.texture);
                var r = sp.rect;
                // Sprite rects count y from the bottom of the texture, SpriteBatch from the top:
                // in a 256 high texture, a rect at y 0 with height 64 starts at 256 - 0 - 64 =
                // 192.
                var src = new XRect((int)r.x, sp.texture.height - (int)r.y - (int)r.height, (int)r.width, (int)r.height);
                // World (-3.6, 6.4) becomes pixel (0, 0). The pivot's y is flipped too, so a pivot
                // at the bottom edge gives an origin of the full height.
                _bareSprites.Add((gpu, src, new XVec(360 + x * 100, 640 - y * 100), new XVec(sp.pivot.x * r.width, (1 - sp.pivot.y) * r.height)));
            }

            if (_deep)
            {
                // bare MonoGame draws the parts in the order the engine sorts them (figure by figure)
                var order = new List<IWorldDrawable>();
                DrawOrder.IndexHierarchy();
                DrawOrder.Collect(null, order);
                var index = new Dictionary<IWorldDrawable, int>();
                for (int i = 0; i < order.Count; i++) index[order[i]] = i;
                // Pairs by position: renderers[i] must belong to _bareSprites[i], so this relies
                // on World listing the renderers in creation order. A renderer that Collect left
                // out would throw at the index lookup.
                var renderers = DrawRegistry.World.ToList();
                // ToList has to run before the Clear below, as a lazy query would read the emptied
                // list.
                var sorted = Enumerable.Range(0, _bareSprites.Count).OrderBy(i => index[renderers[i]]).Select(i => _bareSprites[i]).ToList();
                _bareSprites.Clear();
                _bareSprites.AddRange(sorted);
            }

            // T glyphs of Korean and Latin text on a screen canvas
            var canvas = UiFactory.Canvas("Canvas");
            _canvas = canvas.gameObject;
            const string line = "오늘의 무대 준비 완료! Stage 12 아이돌 그룹 연습 시작합니다";
            int perLine = line.Count(c => !char.IsWhiteSpace(c));
            // Rounds up to whole lines: with 29 visible characters per line, (2000 + 28) / 29 = 69
            // lines, or 2001 glyphs.
            int lines = (Glyphs + perLine - 1) / perLine;
            for (int i = 0; i < lines; i++)
            {
                float y = 600 - i * 30;
                UiFactory.Text("t" + i, canvas.transform, line, new Vector2(0, y), new Vector2(700, 30), 22, Color.white);
                // Turns the canvas's upward y into a downward pixel y: the first line, y = 600,
                // goes to 640 - 600 - 13 = 27, and each next one 30 lower.
                _bareTexts.Add((line, new XVec(10, 640 - y - 13)));
            }
            var fonts = new FontSystem();
            fonts.AddFont(File.ReadAllBytes(Path.Combine(Resources.Root, "fonts", "NanumGothic.ttf")));
            _bareFont = fonts.GetFont(22);
        }

        private enum Side { Bare, Engine }

        /// <summary>
        /// Draws and times one frame. submitMs stops before Finish waits for the GPU; the returned
        /// time includes that wait. The text flag steers only the bare side, since the engine draws
        /// text according to whether the canvas is active.
        /// </summary>
        private double Frame(Side side, bool text, out double submitMs)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (side == Side.Engine)
            {
                // The loop step is inside the timed span, so the engine's figures include its
                // update work as well as its drawing.
                GameLoop.Step(1f / 60f);
                _renderer.Render();
                submitMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Finish(_renderer.Target);
            }
            else
            {
                GraphicsDevice.SetRenderTarget(_bareTarget);
                GraphicsDevice.Clear(XColor.Black);
                // Deferred mode draws in the order of the calls, so the list order decides which
                // sprite covers which.
                _batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp);
                foreach (var s in _bareSprites)
                    _batch.Draw(s.tex, s.pos, s.src, XColor.White, 0f, s.origin, 1f, SpriteEffects.None, 0f);
                if (text)
                    foreach (var t in _bareTexts) _bareFont.DrawText(_batch, t.text, t.pos, XColor.White);
                _batch.End();
                GraphicsDevice.SetRenderTarget(null);
                submitMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Finish(_bareTarget);
            }
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        private (double bare, double engine, double bareSubmit, double engineSubmit) Compare(bool text, int rounds, int framesPerRound)
        {
            // Switches the engine's text to match the flag given to the bare side; the canvas
            // stays in this state after the method returns.
            _canvas.SetActive(text);
            // Untimed warm-up for both sides, which keeps first-use costs such as JIT compilation
            // out of the averages.
            for (int i = 0; i < 60; i++) { Frame(Side.Bare, text, out _); Frame(Side.Engine, text, out _); }
            double b = 0, e = 0, bs = 0, es = 0;
            for (int r = 0; r < rounds; r++)
            {
                // The sides take turns by round, so a slow drift in machine speed falls on both.
                // Five rounds of 60 frames average over 300 frames per side.
                for (int i = 0; i < framesPerRound; i++) { b += Frame(Side.Bare, text, out double s); bs += s; }
                for (int i = 0; i < framesPerRound; i++) { e += Frame(Side.Engine, text, out double s); es += s; }
            }
            int n = rounds * framesPerRound;
            return (b / n, e / n, bs / n, es / n);
        }

        protected override void Draw(GameTime gameTime)
        {
            _canvas.SetActive(true);
            GameLoop.Step(1f / 60f);
            _renderer.Render();
            // The same scene is rendered with the canvas on, then off; the difference in draw
            // calls is what the text adds, and is printed as T.
            int withText = _renderer.Context.DrawCalls;
            _canvas.SetActive(false);
            GameLoop.Step(1f / 60f);
            _renderer.Render();
            _glyphsDrawn = withText - _renderer.Context.DrawCalls;

            var sprites = Compare(false, 5, 60);
            if (_deep)
            {
                // The canvas is still off after Compare(false), so this counts garbage for sprites
                // alone.
                var (g, pf) = MeasureGarbage(() => { GameLoop.Step(1f / 60f); _renderer.Render(); });
                Console.WriteLine($"deep: K = {Sprites} sprites, {Depth} levels below each figure, {PartsPerFigure} per sorting group, 720 x 1280 target");
                Report("sprites only      ", sprites);
                // The goal is judged on the frame time with the GPU wait, not on CPU submit: 2.1
                // ms against 2.0 ms is 1.05x and counts as met.
                Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "  goal: frame ratio <= 1.10x against bare MonoGame: {0}", sprites.engine / sprites.bare <= 1.10 ? "met" : "missed"));
                Console.WriteLine($"  GC over 1000 steady engine frames: {g} collections, {pf:0} bytes allocated per frame");
                Exit();
                // Exit only asks the game to stop and does not leave this method, so the return is
                // what skips the text measurements.
                return;
            }
            var both = Compare(true, 5, 60);

            // garbage over 1,000 steady frames of the full scene
            _canvas.SetActive(true);
            var (gens, perFrame) = MeasureGarbage(() => { GameLoop.Step(1f / 60f); _renderer.Render(); });

            Console.WriteLine($"frame: K = {Sprites} sprites, T = {_glyphsDrawn} glyph quads (UI Text on a screen canvas), 720 x 1280 target");
            Report("sprites only      ", sprites);
            Report("sprites + glyphs  ", both);
            Console.WriteLine($"  GC over 1000 steady engine frames (sprites + glyphs): {gens} collections, {perFrame:0} bytes allocated per frame");
            Exit();
        }

        private static void Report(string what, (double bare, double engine, double bareSubmit, double engineSubmit) r)
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            // Ratios are engine over bare, so a value above 1 means the engine is slower.
            Console.WriteLine(string.Format(inv,
                "  {0} CPU submit: bare {1:0.000} ms, engine {2:0.000} ms, ratio {3:0.00}x | frame with GPU finish: bare {4:0.000} ms, engine {5:0.000} ms, ratio {6:0.00}x",
                what, r.bareSubmit, r.engineSubmit, r.engineSubmit / r.bareSubmit, r.bare, r.engine, r.engine / r.bare));
        }
    }
}
