using System;
using System.Collections.Generic;
using System.IO;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tami.Desktop.Input;
using Tami.Desktop.Rendering;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;
using Tami.Engine.Video;

namespace Tami.Desktop.Hosting;

/// <summary>
/// The desktop window: reads input, advances the engine once per displayed frame and draws the
/// engine's draw list. The art is rasterised for the window's pixel density at start-up and again, off
/// the frame, when the density changes much. With --screenshot it steps the game at a steady 60 frames per second of
/// game time, writes the frame at the requested time as a PNG and exits; with --record-frames it
/// steps at the given frame rate and writes every frame.
/// </summary>
internal sealed class WindowHost : Microsoft.Xna.Framework.Game
{
    private const double ScreenshotFrameTime = 1.0 / 60.0;

    // The camera size the art is first rasterised for, before a scene's camera exists.
    private const float ReferenceOrthographicSize = 5f;

    private readonly GraphicsDeviceManager _graphics;
    private readonly Options _options;
    private readonly Tami.Game.Tools.IPlayedRun? _solver;
    private readonly Action? _started;
    private readonly DesktopInput _input = new();
    private SpriteAtlasBuilder? _atlas;
    private TextRenderer? _text;
    private readonly string _contentRoot;
    private DrawListRenderer? _renderer;
    private VideoTextures? _videos;
    private FrameRecorder? _recorder;
    private double _lastAtlasBuild = double.NegativeInfinity;
    private bool _exitAllowed;
    private int _nextPress;
    private Tami.Engine.Input.KeyCode _releaseNext;
    // The window's surface can keep the size it opened at until a frame has been shown, so the
    // background is shown twice before the art; once when frames are stepped, as recordings expect.
    private int _backgroundFrames;
    private bool _drawnOnce;
    private bool _solverReported;
    private FramePacer? _pacer;
    private bool _handCursor;
    private bool _paletteChanged;
    private bool? _colourBlind;

    /// <param name="contentRoot">The content folder, for the font the game brings along.</param>
    /// <param name="started">Called once the first frame with the art is drawn.</param>
    public WindowHost(Options options, string contentRoot, Tami.Game.Tools.IPlayedRun? solver = null, Action? started = null)
    {
        _options = options;
        _started = started;
        _backgroundFrames = options.SteppedTime ? 1 : 2;
        _contentRoot = contentRoot;
        _solver = solver;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowSize.Width,
            PreferredBackBufferHeight = options.WindowSize.Height,
            SynchronizeWithVerticalRetrace = true,
            IsFullScreen = options.Fullscreen,
            HardwareModeSwitch = false,
            // 32-bit indices for the draw list.
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "TAMI";
    }

    /// <summary>Set when the game should end with a failure status.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        Window.ClientSizeChanged += (_, _) => ReportScreenSize();
        Activated += (_, _) => Application.NotifyFocus(true);
        Deactivated += (_, _) => Application.NotifyFocus(false);
        _input.Attach(Window);
        ReportScreenSize();
        int refreshRate = Sdl.RefreshRate(Window.Handle);
        _pacer = new FramePacer(refreshRate);
        Screen.Display = new WindowDisplay(_graphics, this, ReportScreenSize, _options, refreshRate);
        ButtonEvents.Install();
    }

    protected override void LoadContent()
    {
        _text = new TextRenderer(GraphicsDevice, Path.Combine(_contentRoot, "fonts", "DejaVuSans.ttf"));
        TextLabel.Measurer = _text.Measure;
        TextLabel.MissingGlyph = _text.FirstMissing;
        _renderer = new DrawListRenderer(GraphicsDevice, _text);
        _videos = new VideoTextures(GraphicsDevice);
        _atlas = new SpriteAtlasBuilder(GraphicsDevice, new SkiaSvgRasterizer());
        Tami.Game.Saves.Settings.LooksChanged += PaletteMayHaveChanged;
    }

    // Set from the settings' event, read on the next frame: the art is redrawn in the other palette.
    private void PaletteMayHaveChanged() => _paletteChanged = true;

    protected override void UnloadContent()
    {
        // The fonts go with the device; a later window in the same process brings its own.
        TextLabel.Measurer = null;
        TextLabel.MissingGlyph = null;
        _renderer?.Dispose();
        _videos?.Dispose();
        if (_recorder is not null)
        {
            Console.WriteLine($"Recorded {_recorder.Frames} frames from {_recorder.FirstFrameTime:0.####} s of game time");
            _recorder.Dispose();
        }
        _text?.Dispose();
        Tami.Game.Saves.Settings.LooksChanged -= PaletteMayHaveChanged;
        _atlas?.Dispose();
    }

    protected override void Update(GameTime gameTime)
    {
        _input.Poll(IsActive, Window.ClientBounds);
        PlayScriptedKeys();
        CapUnpacedFrames();

        if (_backgroundFrames > 0 && !_options.SteppedTime && RenderSystem.Current.HasCamera)
        {
            // The start-up scene's background is known: shown before the next frame loads the rest.
            base.Update(gameTime);
            return;
        }
        if (_options.SteppedTime && FilmsCatchingUp())
        {
            // Stepped time waits for films to prepare and decode, as real time would have.
            base.Update(gameTime);
            return;
        }
        double dt = _options.RecordFrames is not null ? 1.0 / _options.FrameRate
            : _options.Screenshot is not null ? ScreenshotFrameTime : gameTime.ElapsedGameTime.TotalSeconds;
        Runtime.Tick(dt);
        ShowPointerCursor();
        if (StopSignals.Received && !Application.IsQuitRequested)
        {
            // Asked to stop from outside: no confirmation, the game quits as from its menu.
            Application.Quit();
        }
        if (Application.IsQuitRequested || (_options.Seconds is double s && Time.UnscaledTimeAsDouble >= s))
        {
            ExitNow();
        }
        // With a screenshot still to take, a solved level plays on until then, so the picture can show
        // it solved; with --seconds it plays on until they are up (a long listen to a solved board).
        if (_solver is not null && !_solverReported && _solver.Result != Tami.Game.Tools.SolutionPlayer.Outcome.Running)
        {
            _solverReported = true;
            ExitCode = HeadlessHost.Report(_solver);
            if ((_options.Screenshot is null && _options.Seconds is null) || ExitCode != 0)
            {
                ExitNow();
            }
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_backgroundFrames > 0)
        {
            // Loading and rasterising the art take a moment: the first frames show the scene's
            // background meanwhile, so the window is never empty; a screenshot waits for the art.
            if (_options.Screenshot is null && RenderSystem.Current.HasCamera)
            {
                Tami.Engine.Objects.Color bg = RenderSystem.Current.Background;
                GraphicsDevice.Clear(new Microsoft.Xna.Framework.Color(bg.R, bg.G, bg.B, bg.A));
                base.Draw(gameTime);
                if (--_backgroundFrames == 0)
                {
                    LogSinceStart("Background shown");
                }
                return;
            }
            _backgroundFrames = 0;
        }
        if (!_drawnOnce)
        {
            // At the size the scene's camera shows it, so that the first build is the only one.
            float size = Camera.Main is { orthographicSize: > 0f } shown ? shown.orthographicSize : ReferenceOrthographicSize;
            BuildAtlas(GraphicsDevice.PresentationParameters.BackBufferHeight / (2f * size));
        }
        RefreshAtlasForCamera();
        if (_options.Screenshot is string file && Time.UnscaledTimeAsDouble + 1e-9 >= _options.ScreenshotAt)
        {
            WriteScreenshot(file);
            ExitNow();
            return;
        }
        if (_options.RecordFrames is not null)
        {
            _recorder ??= new FrameRecorder(GraphicsDevice, _options.RecordFrames);
            _recorder.Record(DrawFrame);
        }
        DrawFrame();
        base.Draw(gameTime);
        if (!_drawnOnce)
        {
            _drawnOnce = true;
            LogSinceStart("First frame drawn");
            Tami.Engine.Audio.Music.ScorePreloader.Release();
            _started?.Invoke();
        }
    }

    // How long a player waited, for reports of slow starts.
    private static void LogSinceStart(string what)
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        Tami.Engine.Diagnostics.EngineLog.Info($"{what} {(DateTime.Now - process.StartTime).TotalMilliseconds:F0} ms after the program started");
    }

    // Without a retrace to wait for, frames would run as fast as the processor allows; MonoGame's
    // fixed step then waits between them, and its steps add up to the real time that passed.
    private void CapUnpacedFrames()
    {
        if (_options.Screenshot is null && _pacer is not null && _pacer.Frame())
        {
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / _pacer.Rate);
            IsFixedTimeStep = true;
            Console.WriteLine($"Frames are not paced by the display: capped at {_pacer.Rate} per second");
        }
    }

    // A hand over anything that answers the pointer, the arrow elsewhere.
    private void ShowPointerCursor()
    {
        GameObject? hit = Tami.Engine.Input.EventSystem.Raycast(Tami.Engine.Input.Input.PointerPosition, out _);
        bool over = hit is not null && Tami.Engine.Input.EventSystem.HasAnyHandler(hit);
        if (over != _handCursor)
        {
            _handCursor = over;
            Mouse.SetCursor(over ? MouseCursor.Hand : MouseCursor.Arrow);
        }
    }

    /// <summary>The window's close button asks the game, which confirms before it quits; the host's own exits go through.</summary>
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!_exitAllowed && !Application.IsQuitRequested)
        {
            args.Cancel = true;
            Application.RequestClose();
            return;
        }
        base.OnExiting(sender, args);
    }

    private void ExitNow()
    {
        _exitAllowed = true;
        Exit();
    }

    /// <summary>Keys given with --press are held for exactly one frame when their time comes.</summary>
    private void PlayScriptedKeys()
    {
        if (_releaseNext != Tami.Engine.Input.KeyCode.None)
        {
            Tami.Engine.Input.Input.SetKey(_releaseNext, false);
            _releaseNext = Tami.Engine.Input.KeyCode.None;
        }
        if (_nextPress < _options.Presses.Count && Time.UnscaledTimeAsDouble + 1e-9 >= _options.Presses[_nextPress].At)
        {
            _releaseNext = _options.Presses[_nextPress++].Key;
            Tami.Engine.Input.Input.SetKey(_releaseNext, true);
        }
    }

    private static bool FilmsCatchingUp()
    {
        IReadOnlyList<VideoPlayer> films = VideoPlayer.Live;
        for (int i = 0; i < films.Count; i++)
        {
            if (films[i].IsCatchingUp)
            {
                return true;
            }
        }
        return false;
    }

    private void DrawFrame()
    {
        _videos?.Upload();
        _renderer?.Draw(RenderSystem.Shown);
    }

    /// <summary>
    /// Rasterises the art again when the camera shows it at a rather different size: in the background,
    /// swapped in once ready, since a rebuild takes far longer than a frame (a screenshot waits for it).
    /// </summary>
    private void RefreshAtlasForCamera()
    {
        Camera? camera = Camera.Main;
        if (_atlas is null || camera is null || camera.orthographicSize <= 0f)
        {
            return;
        }
        _atlas.TrySwap();
        float wanted = GraphicsDevice.PresentationParameters.BackBufferHeight / (2f * camera.orthographicSize);
        float ratio = wanted / _atlas.PixelsPerUnit;
        bool repaint = _paletteChanged && _colourBlind != Tami.Game.Grid.Palette.ColourBlind;
        _paletteChanged &= !repaint;
        if (repaint && !_atlas.IsBuilding)
        {
            BuildAtlas(_atlas.PixelsPerUnit, background: _options.Screenshot is null);
        }
        else if ((ratio < 0.9f || ratio > 1.1f) && !_atlas.IsBuilding && Time.RealtimeSinceStartup - _lastAtlasBuild > 0.5)
        {
            BuildAtlas(wanted, background: _options.Screenshot is null);
        }
    }

    private void BuildAtlas(float pixelsPerUnit, bool background = false)
    {
        _lastAtlasBuild = Time.RealtimeSinceStartup;
        if (SpriteLibrary.ArtFolder is not string folder || _atlas is null)
        {
            return;
        }
        if (_colourBlind != Tami.Game.Grid.Palette.ColourBlind)
        {
            _colourBlind = Tami.Game.Grid.Palette.ColourBlind;
            _atlas.Recolour = PaletteRecolour.ForPalette(_contentRoot);
        }
        if (background)
        {
            _atlas.BuildInBackground(SpriteLibrary.All, folder, MathF.Max(8f, pixelsPerUnit));
        }
        else
        {
            _atlas.Build(SpriteLibrary.All, folder, MathF.Max(8f, pixelsPerUnit));
        }
    }

    private void WriteScreenshot(string file)
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        using var target = new RenderTarget2D(GraphicsDevice, w, h);
        GraphicsDevice.SetRenderTarget(target);
        DrawFrame();
        GraphicsDevice.SetRenderTarget(null);
        try
        {
            using FileStream stream = File.Create(file);
            target.SaveAsPng(stream, w, h);
            Console.WriteLine($"Wrote {file} ({w}x{h}) at {Time.FrameTimeAsDouble:0.###} s");
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"tami: could not write screenshot '{file}': {e.Message}");
            ExitCode = 1;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"tami: could not write screenshot '{file}': {e.Message}");
            ExitCode = 1;
        }
    }

    private void ReportScreenSize()
    {
        var size = new System.Numerics.Vector2(
            GraphicsDevice.PresentationParameters.BackBufferWidth,
            GraphicsDevice.PresentationParameters.BackBufferHeight);
        // A desktop window has no notches: the safe area is all of it.
        Screen.Report(size);
        Screen.FullScreen = _graphics.IsFullScreen;
    }
}
