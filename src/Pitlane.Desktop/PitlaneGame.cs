/*
 * Drives the MonoGame loop around the engine's Runtime. Construction fixes the graphics settings,
 * and Initialize calls LoadContent through its base, which builds the renderers, input, pacing and
 * audio and loads the starting scene. After that, Update measures the time step, polls input,
 * advances the engine one frame and hands the result to pacing and audio; Draw paints the scene
 * and then the UI over it; EndDraw presents, waits and decides whether the run is over. The frame
 * counter raised in Update links the three, and a non-zero ExitCode makes Update and Draw return
 * at once.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Pitlane.Desktop.Diagnostics;
using Pitlane.Desktop.Platform;
using Pitlane.Desktop.Rendering;
using Pitlane.Desktop.UI;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Game;

namespace Pitlane.Desktop;

/// <summary>
/// The window and its frame: input in, one engine frame, then drawing and sound out. No game rules live here.
/// </summary>
internal sealed class PitlaneGame : Microsoft.Xna.Framework.Game
{
    private const int WindowedWidth = 1280;
    private const int WindowedHeight = 720;

    private readonly GameApp app;
    private readonly LaunchOptions options;
    private readonly FrameReport report;
    private readonly GraphicsDeviceManager graphics;
    /// <summary>
    /// Runs from the start of one Update to the start of the next, so the measured step includes
    /// drawing, presenting and the wait after it.
    /// </summary>
    private readonly Stopwatch clock = new();
    private SceneRenderer? scene;
    private UIRenderer? ui;
    private InputPump? input;
    private AudioBackend? audio;
    private DisplayPacing? pacing;
    /// <summary>
    /// The size to return to when leaving full screen; ToggleFullScreen overwrites it on the way
    /// in.
    /// </summary>
    private Point windowedSize = new(WindowedWidth, WindowedHeight);
    private long frames;
    /// <summary>
    /// True while this class itself changes the back buffer, so that a resize event raised by
    /// ApplyChanges is not taken for the user dragging the window.
    /// </summary>
    private bool applyingSize;
    private bool loggedFirstFrame;
    private bool quitting;
    private Pitlane.Game.Kart.AI.Autopilot? autopilot;
    private readonly RefreshWait refreshWait = new();

    public PitlaneGame(GameApp app, LaunchOptions options, FrameReport report)
    {
        this.app = app;
        this.options = options;
        this.report = report;
        // With HardwareModeSwitch off, full screen is a borderless window at the desktop's own
        // resolution, which is why ToggleFullScreen takes its size from the current display mode.
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = WindowedWidth,
            PreferredBackBufferHeight = WindowedHeight,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
            SynchronizeWithVerticalRetrace = options.VSync,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        // Without a fixed step MonoGame does not repeat Update to catch up after a slow frame;
        // Update works out its own step from the clock.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Content.RootDirectory = AppContext.BaseDirectory;
    }

    /// <summary>SIGTERM and Ctrl+C: a request to quit ends the run at the end of the frame, the normal way out.</summary>
    public QuitSignals? QuitSignals { get; init; }

    /// <summary>The process exit code: 0, 1 when the screenshot could not be written, 3 for a refused video driver.</summary>
    public int ExitCode { get; private set; }

    private Runtime Runtime => app.Runtime;

    protected override void Initialize()
    {
        Window.Title = "Pitlane";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // The base call creates nothing visible to the player but runs LoadContent, so the scene
        // is already loaded when the driver is checked below.
        base.Initialize();

        string driver = SdlVideo.CurrentDriver();
        Log.Info($"video: SDL driver {driver}, {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight}, {GraphicsAdapter.DefaultAdapter.Description}");
        // With no required driver whatever SDL opened is accepted. Case is ignored, so "X11"
        // matches "x11".
        if (options.RequiredVideoDriver != null && !string.Equals(driver, options.RequiredVideoDriver, StringComparison.OrdinalIgnoreCase))
        {
            Log.Error($"video: SDL opened the '{driver}' driver, not the required '{options.RequiredVideoDriver}'; stopping.");
            ExitCode = 3;
            Exit();
        }
    }

    protected override void LoadContent()
    {
        // The scene renderer comes first because the UI renderer borrows its cache and blur.
        scene = new SceneRenderer(GraphicsDevice);
        ui = new UIRenderer(GraphicsDevice, scene.Cache, scene.Blur, Path.Combine(AppContext.BaseDirectory, "fonts"));
        scene.WorldOverlay = ui;
        input = new InputPump(Window);
        pacing = new DisplayPacing(graphics, options, Runtime.Display);
        pacing.ReportRefreshRate(Window, Runtime.Display);
        audio = AudioBackend.Start();
        ReportWindowSize();
        Runtime.SceneLoaded += name => Log.Info($"scene: {name}");
        // These choices go into GameData before LoadSceneNow, so the scene starts with them; an
        // option that was not given leaves the value there alone.
        if (options.Karts is int karts) Pitlane.Game.Race.GameData.player = karts;
        if (options.Laps is int laps) Pitlane.Game.Race.GameData.lap = laps;
        // A race opened by name is that track's race: its lap records, ads and graphics follow the track, not the last one picked.
        for (int track = 1; track <= Pitlane.Game.Race.GameData.TrackCount; track++)
        {
            // A scene name that belongs to no track leaves the current track unchanged.
            if (options.Scene == Pitlane.Game.Race.GameData.SceneName(track)) Pitlane.Game.Race.GameData.track = track;
        }

        Runtime.LoadSceneNow(options.Scene);
        if (options.Autopilot) autopilot = Runtime.CreateObject("Autopilot").Add<Pitlane.Game.Kart.AI.Autopilot>();
    }

    protected override void UnloadContent()
    {
        // Released before the scene renderer, whose cache and blur it uses. The null checks cover
        // an unload before loading got that far.
        ui?.Dispose();
        scene?.Dispose();
        audio?.Dispose();
        input?.Dispose();
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        // After a refused driver Exit has been requested, but the loop may still call in here; no
        // engine frame should run then.
        if (ExitCode != 0) return;
        // A fixed frame time wins over the clock, for a repeatable step. The first Update has no
        // earlier start to measure from and takes 1/60 s.
        double dt = options.FixedFrameTime ?? (clock.IsRunning ? clock.Elapsed.TotalSeconds : 1.0 / 60.0);
        clock.Restart();

        // Must precede Poll, which needs the current height to turn the mouse's y upside down: at
        // height 720, a mouse y of 0 becomes 719.
        ReportWindowSize();
        input!.Poll(Runtime.Input, IsActive, Runtime.Render.WindowHeight, (float)dt);
        if (input.FullScreenPressed)
        {
            ToggleFullScreen();
            // The toggle changed the back buffer after the report above, so the engine frame below
            // needs the new size.
            ReportWindowSize();
        }

        Runtime.Frame(dt);
        pacing!.Apply(Runtime.Display);
        audio!.Update(Runtime);
        // Raised before Draw and EndDraw, so both see the number of the frame they are finishing.
        frames++;
        if (Runtime.QuitRequested) Exit();
        // The request stays set, so the flag keeps a further Update from logging it again.
        if (QuitSignals?.Requested is { } signal && !quitting)
        {
            quitting = true;
            Log.Info($"{signal}: closing the game.");
            Exit();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (ExitCode != 0) return;
        // Behind a full-window ad the world would be drawn only to be painted over.
        if (Runtime.UI.Overlay.CoversWindow) GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        else scene!.Draw(Runtime);
        ui!.Draw(Runtime);
        report.SceneDrawn(scene!.DrawCalls, scene.Triangles, scene.Culled, scene.MergedGroups, scene.MergedGroupBuilds);
        // Read before the present in EndDraw, since MonoGame starts these counters afresh there.
        GraphicsMetrics metrics = GraphicsDevice.Metrics;
        report.DeviceDrawn(metrics.DrawCount, metrics.PrimitiveCount, metrics.ClearCount);
        // Taken after the UI is drawn and before the present, while the back buffer holds the
        // complete picture.
        if (IsLastFrame && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        refreshWait.AfterPresent(graphics.SynchronizeWithVerticalRetrace, Runtime.Display.RefreshRate, pacing!.FrameCap);
        // The last frame is left out of the measurement, as it may carry the cost of reading back
        // and writing the screenshot.
        bool last = IsLastFrame;
        // With the autopilot the start lights are not part of the race being measured.
        report.FramePresented(measured: !last && (autopilot is null || autopilot.RaceStarted));
        if (!loggedFirstFrame)
        {
            loggedFirstFrame = true;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame drawn {report.StartToFirstFrameSeconds:0.000} s after the process started"));
        }

        if (last) Exit();
    }

    /// <summary>
    /// With Frames = 3, the third Update raises the counter to 3 and the Draw that follows belongs
    /// to the last frame. Without a limit this stays false.
    /// </summary>
    private bool IsLastFrame => options.Frames is int n && frames >= n;

    private void ToggleFullScreen()
    {
        applyingSize = true;
        try
        {
            if (!graphics.IsFullScreen)
            {
                // OnClientSizeChanged keeps the preferred size in step with the user's resizing,
                // so a window dragged to 1600x900 comes back at 1600x900.
                windowedSize = new Point(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
                DisplayMode mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
                graphics.IsFullScreen = true;
            }
            else
            {
                graphics.IsFullScreen = false;
                graphics.PreferredBackBufferWidth = windowedSize.X;
                graphics.PreferredBackBufferHeight = windowedSize.Y;
            }

            graphics.ApplyChanges();
            // Full screen may change what the window reports, so the game is given the refresh
            // rate again.
            pacing?.ReportRefreshRate(Window, Runtime.Display);
            Log.Info($"video: {(graphics.IsFullScreen ? "fullscreen" : "windowed")} {graphics.PreferredBackBufferWidth}x{graphics.PreferredBackBufferHeight}");
        }
        finally
        {
            // Cleared even when ApplyChanges throws; left set, it would make later resizes go
            // unnoticed.
            applyingSize = false;
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (applyingSize || graphics.IsFullScreen) return;
        Rectangle bounds = Window.ClientBounds;
        // A window without area, such as a minimised one, cannot give a back buffer its size.
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == graphics.PreferredBackBufferWidth && bounds.Height == graphics.PreferredBackBufferHeight) return;
        applyingSize = true;
        try
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
        }
        finally
        {
            applyingSize = false;
        }
    }

    private void ReportWindowSize()
    {
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        Runtime.Render.WindowWidth = pp.BackBufferWidth;
        Runtime.Render.WindowHeight = pp.BackBufferHeight;
        // The cast keeps the division from truncating: 1280x720 gives about 1.78, not 1. The
        // height is raised to at least 1 to avoid dividing by zero.
        Runtime.Render.WindowAspect = pp.BackBufferWidth / (float)Math.Max(1, pp.BackBufferHeight);
    }

    private void SaveScreenshot(string path)
    {
        long started = Stopwatch.GetTimestamp();
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        var pixels = new Color[pp.BackBufferWidth * pp.BackBufferHeight];
        GraphicsDevice.GetBackBufferData(pixels);
        try
        {
            // Color is four bytes, so the span is the pixel array itself seen as width x height x
            // 4 bytes, without a copy.
            PngWriter.Write(path, pp.BackBufferWidth, pp.BackBufferHeight, MemoryMarshal.AsBytes(pixels.AsSpan()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot: cannot write {Path.GetFullPath(path)} ({e.Message}); the run fails.");
            // Only sets the code; EndDraw ends the run, since a screenshot is taken on the last
            // frame. Other kinds of exception are not caught here.
            ExitCode = 1;
            return;
        }

        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"screenshot: {Path.GetFullPath(path)} ({pp.BackBufferWidth}x{pp.BackBufferHeight}, {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms)"));
    }
}
