using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Slingjet.Desktop.Runner;
using Slingjet.Desktop.Window;

// The least a MonoGame DesktopGL window can do each frame: clear and present ("empty"), or also draw a 320x180
// target and scale it up to the window with point sampling, as the game draws its world ("scaled").
// Usage: Slingjet.Floor empty|scaled FRAMES [--fps N]   (prints the game's --stats line at exit). Measured by
// the game's own stats code and paced by the game's own limiter (--fps as the game's), vsync off as in the
// game's bounded runs; benchmarks/window_bench.py runs it beside the game.
var startup = new StartupTimes();
bool scaled = args.Length > 0 && args[0] == "scaled";
int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600;
int fps = args.Length > 3 && args[2] == "--fps" ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 0;
var stats = new FrameStats { Startup = startup };
using (var game = new FloorGame(scaled, frames, fps, stats)) game.Run();
Console.WriteLine(stats.ToWindowJson(scaled ? 1 : 0, scaled ? 1 : 0));

internal sealed class FloorGame : Game
{
    private readonly bool scaled;
    private readonly int frames;
    private readonly FrameStats stats;
    private readonly FramePacer pacer = new();
    private SpriteBatch? batch;
    private RenderTarget2D? target;
    private int frame;

    public FloorGame(bool scaled, int frames, int fps, FrameStats stats)
    {
        this.scaled = scaled;
        this.frames = frames;
        this.stats = stats;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        pacer.Configure(fps, vsyncRequested: false, refreshHz: 60, alwaysLimit: true);
        Window.Title = "Slingjet floor";
    }

    protected override void LoadContent()
    {
        stats.Startup!.Mark("window_and_device");
        if (!scaled) return;
        batch = new SpriteBatch(GraphicsDevice);
        target = new RenderTarget2D(GraphicsDevice, 320, 180);
    }

    protected override void Update(GameTime gameTime)
    {
        stats.BeginFrame();
        if (frame >= frames) Exit();
    }

    protected override void Draw(GameTime gameTime)
    {
        frame++;
        if (target != null && batch != null)
        {
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(new Color(24, 20, 37));
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Clear(Color.Black);
            batch.Begin(samplerState: SamplerState.PointClamp);
            batch.Draw(target, new Rectangle(0, 0, 1280, 720), Color.White);
            batch.End();
        }
        else GraphicsDevice.Clear(new Color(24, 20, 37));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        stats.Startup!.FirstFramePresented();
        stats.EndFrame();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long until = pacer.AfterPresent(now);
        if (until > now) FramePacer.WaitUntil(until);
    }
}
