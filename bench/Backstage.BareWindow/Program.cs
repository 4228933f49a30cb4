using System.Diagnostics;
using System.Globalization;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Backstage.BareWindow;

/// <summary>
/// The least a window showing the game's title must do: open a MonoGame window, load the title's
/// two font faces (the regular and bold TrueType files under the resources root given as the
/// argument), draw a line of Korean text with each into a 720 x 1280 target and show it scaled,
/// then print the milliseconds from process start to the end of that first frame and quit.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        using var g = new BareGame(args.Length > 0 ? args[0] : "assets");
        g.Run();
    }

    private sealed class BareGame : Game
    {
        private readonly string _assets;
        private FontSystem? _regular, _bold;

        public BareGame(string assets)
        {
            _assets = assets;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            int h = Math.Max(320, (int)(mode.Height * 0.9f));
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = h * 720 / 1280, PreferredBackBufferHeight = h };
            Window.AllowUserResizing = true;
        }

        protected override void LoadContent()
        {
            _regular = new FontSystem();
            _regular.AddFont(File.ReadAllBytes(Path.Combine(_assets, "fonts", "NanumGothic.ttf")));
            _bold = new FontSystem();
            _bold.AddFont(File.ReadAllBytes(Path.Combine(_assets, "fonts", "NanumGothicBold.ttf")));
        }

        protected override void Draw(GameTime gameTime)
        {
            using var target = new RenderTarget2D(GraphicsDevice, 720, 1280);
            using var batch = new SpriteBatch(GraphicsDevice);
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(Color.CornflowerBlue);
            batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp);
            batch.DrawString(_bold!.GetFont(46), "게임 시작", new Vector2(250, 920), Color.White);
            batch.DrawString(_regular!.GetFont(28), "나만의 아이돌 기획사 공지사항 데이터 초기화", new Vector2(80, 300), Color.White);
            batch.End();
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Clear(Color.Black);
            var pp = GraphicsDevice.PresentationParameters;
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
            batch.Draw(target, new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight), Color.White);
            batch.End();
            base.Draw(gameTime);
            Console.WriteLine("first-frame-ms " + (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
            Exit();
        }
    }
}
