using System.Diagnostics;
using System.Globalization;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Backstage.BareWindow;

/// <summary>
/// The least a window showing the game's screen must do: open a MonoGame window, load the game's
/// font (one face, the regular TrueType file under the resources root given as the first
/// argument), draw a line of Korean text into a 720 x 1280 target and show it scaled. Alone, it
/// prints the milliseconds from process start to the end of that first frame and quits. With
/// "run" as the second argument it goes on drawing that frame at MonoGame's own 60 frames a
/// second until it is ended (the bench reads its processor time and memory from outside).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        using var g = new BareGame(args.Length > 0 ? args[0] : "assets", args.Length > 1 && args[1] == "run");
        g.Run();
    }

    private sealed class BareGame : Game
    {
        private readonly string _assets;
        private readonly bool _run;
        private FontSystem? _font;
        private RenderTarget2D? _target;
        private SpriteBatch? _batch;
        private bool _reported;

        public BareGame(string assets, bool run)
        {
            _assets = assets;
            _run = run;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            int h = Math.Max(320, (int)(mode.Height * 0.9f));
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = h * 720 / 1280, PreferredBackBufferHeight = h };
            Window.AllowUserResizing = true;
        }

        protected override void LoadContent()
        {
            _font = new FontSystem();
            _font.AddFont(File.ReadAllBytes(Path.Combine(_assets, "fonts", "NanumGothic.ttf")));
            _target = new RenderTarget2D(GraphicsDevice, 720, 1280);
            _batch = new SpriteBatch(GraphicsDevice);
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.SetRenderTarget(_target);
            GraphicsDevice.Clear(Color.CornflowerBlue);
            _batch!.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp);
            _batch.DrawString(_font!.GetFont(28), "나만의 아이돌 기획사 공지사항 데이터 초기화", new Vector2(80, 300), Color.White);
            _batch.End();
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Clear(Color.Black);
            var pp = GraphicsDevice.PresentationParameters;
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
            _batch.Draw(_target, new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight), Color.White);
            _batch.End();
            base.Draw(gameTime);
            if (_run || _reported) return;
            _reported = true;
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine("first-frame-ms " + (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds.ToString("0.0", inv));
            // what the JIT compiled before the first frame, on all threads and on this (the main) one
            Console.WriteLine("jit-methods " + System.Runtime.JitInfo.GetCompiledMethodCount().ToString(inv));
            Console.WriteLine("jit-ms " + System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds.ToString("0.0", inv));
            Console.WriteLine("jit-main-methods " + System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true).ToString(inv));
            Console.WriteLine("jit-main-ms " + System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds.ToString("0.0", inv));
            Console.WriteLine("gc-count " + GC.CollectionCount(0).ToString(inv));
            Console.WriteLine("gc-pause-ms " + GC.GetTotalPauseDuration().TotalMilliseconds.ToString("0.0", inv));
            Exit();
        }
    }
}
