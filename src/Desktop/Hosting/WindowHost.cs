using System.Diagnostics;
using System.Runtime.InteropServices;
using Quarry.Desktop.Audio;
using Quarry.Desktop.Input;
using Quarry.Desktop.Overlay;
using Quarry.Desktop.Rendering;
using Quarry.Desktop.Video;
using Quarry.Engine;
using Quarry.Engine.UI;
using Raylib_cs;

namespace Quarry.Desktop.Hosting;

/// <summary>
/// The game in a window: one engine frame per window frame (input → world update → world drawing →
/// canvas → end of frame), resize handling, screenshots, frame statistics and an orderly shutdown.
/// </summary>
internal static class WindowHost
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    private const float FixedStep = 1f / 60f;
    private const int DefaultTargetFrameRate = 60;
    private const int WarmupFrames = 10;

    public static int Run(DesktopOptions options)
    {
        var memoryTuning = NativeMemoryTuning.Apply(); // before the window, so the GL driver starts with it
        // The font's glyphs render on worker threads while the window opens and the game boots.
        var fontJob = FontLibrary.PrepareAsync(options.Font);
        var msaa = options.Msaa || GraphicsInfo.LikelyHardware();
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Size.Width, options.Size.Height, "Quarry");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("quarry: the window couldn't be opened.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back)

        var game = GameBootstrap.Start(options, window: true);
        var world = game.World;
        var frameLog = options.FrameLog is null ? null : new FrameLog();
        if (frameLog is not null) world.Log.AddSink(frameLog);
        // A scene load gives up the rest of a frame once it used this, so the window keeps drawing (a loading screen shows its progress).
        world.Scenes.LoadFrameBudget = TimeSpan.FromMilliseconds(8);
        var app = game.Application;
        var renderer = GraphicsInfo.Renderer();
        world.Log.Info("Graphics: " + (renderer ?? "unknown renderer") + (msaa ? ", MSAA 4x" : ", MSAA off"));
        if (memoryTuning is not null) world.Log.Info(memoryTuning);
        if (msaa && !options.Msaa && GraphicsInfo.IsSoftware(renderer))
            world.Log.Warning("MSAA is on but the renderer is software GL; start with a render node or set LIBGL_ALWAYS_SOFTWARE=1 for speed.");

        var fonts = FontLibrary.Upload(fontJob);
        if (fonts.Path is not null) world.Log.Info("Font: " + fonts.Path);
        var worldRenderer = new WorldRenderer();
        var measurer = new RaylibTextMeasurer(fonts);
        var ui = world.Service<UICanvasSystem>();
        ui.textMeasurer = measurer;
        var canvas = new CanvasRenderer(fonts, measurer);
        var notices = new PlayerNotices(world, game.Services.StoreStatus, fonts, startScreenTellsStore: options.Scene == DesktopOptions.GameScene);
        var input = new RaylibInput();
        using var windowMode = new WindowMode();
        var videos = new VideoPlayback(world);
        var autoplay = AutoplayDriver.Create(world, options);
        var audio = new RaylibAudioBackend(world.Log);
        world.Service<AudioSystem>().backend = audio;
        var stats = options.Stats ? new FrameStats() : null;
        // Ctrl+C or a plain kill ends the run as closing the window does: the game quits, the frame log is written.
        // A second one, while the first is still being honoured, ends the process at once (a game that hangs).
        var stopRequested = false;
        void Stop(PosixSignalContext context)
        {
            if (Volatile.Read(ref stopRequested)) return;
            context.Cancel = true;
            Volatile.Write(ref stopRequested, true);
        }
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        var fixedStep = options.Frames is not null;
        var targetFps = -1;
        world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        var exitCode = 0;
        var allocatedAtWarmup = -1L;
        var allocatedAtEnd = -1L;
        var framesRun = 0;
        var screenshotSaved = false;
        try
        {
            var last = Stopwatch.GetTimestamp();
            for (var frame = 0; options.Frames is null || frame < options.Frames; frame++)
            {
                if (Raylib.WindowShouldClose() || app.IsQuitting || Volatile.Read(ref stopRequested)) break;
                if (game.FirstSceneFailed)
                {
                    Console.Error.WriteLine("quarry: scene '" + options.Scene + "' couldn't be loaded (see the log above).");
                    exitCode = 1;
                    break;
                }
                var wantFps = fixedStep ? 0 : app.TargetFrameRate > 0 ? app.TargetFrameRate : DefaultTargetFrameRate;
                if (wantFps != targetFps) Raylib.SetTargetFPS(targetFps = wantFps);

                var w = Raylib.GetScreenWidth();
                var h = Raylib.GetScreenHeight();
                if (Raylib.IsWindowResized()) world.Screen.Resize(w, h);
                // Pause and focus news reach the game between frames, through its components' hooks.
                var minimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
                world.SetPaused(minimised);
                world.SetFocused(Raylib.IsWindowFocused());
                if (minimised && !fixedStep)
                {
                    // A minimised game stands still, as a phone's game in the background does; the window's events still come in.
                    Raylib.PollInputEvents();
                    input.DiscardPending();
                    Raylib.WaitTime(0.05);
                    last = Stopwatch.GetTimestamp();
                    continue;
                }
                if (autoplay is null) input.Poll(world.Input, h);
                else autoplay.BeforeFrame();
                windowMode.Apply();
                var dt = fixedStep || frame == 0 ? FixedStep : Raylib.GetFrameTime();

                var updateStart = Stopwatch.GetTimestamp();
                world.BeginFrame(dt);
                videos.Update();
                var updateMs = Stopwatch.GetElapsedTime(updateStart).TotalMilliseconds;
                Raylib.BeginDrawing();
                var drawStart = Stopwatch.GetTimestamp();
                worldRenderer.Draw(world, w, h);
                canvas.Draw(ui.drawList, w, h);
                notices.Draw(w, h, Raylib.GetTime());
                var drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
                var lastFrame = options.Frames is not null && frame == options.Frames - 1;
                if (lastFrame && options.Screenshot is not null)
                {
                    if (SaveScreenshot(options.Screenshot, world.Log)) screenshotSaved = true;
                    else exitCode = 1;
                }
                Raylib.EndDrawing();
                var endStart = Stopwatch.GetTimestamp();
                world.EndFrame();
                audio.Update();
                updateMs += Stopwatch.GetElapsedTime(endStart).TotalMilliseconds;

                if (frame == WarmupFrames) allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
                var now = Stopwatch.GetTimestamp();
                var frameMs = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                stats?.Add(frameMs, updateMs);
                frameLog?.Add(frameMs, updateMs, drawMs);
                last = now;
                framesRun = frame + 1;
            }
            // Read before anything else runs, so the figure is the frame loop's own allocation.
            allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        }
        finally
        {
            // The window was closed or the run ended: the game hears Application.quitting once, while its world is still whole.
            app.Quit();
            world.Service<AudioSystem>().backend = null;
            input.Dispose();
            audio.Dispose();
            notices.Dispose();
            videos.Dispose();
            canvas.Dispose();
            worldRenderer.Dispose();
            fonts.Dispose();
            game.Dispose(); // closes the store, flushes the log
            Raylib.CloseWindow();
        }
        if (options.Screenshot is not null && !screenshotSaved && exitCode == 0)
        {
            Console.Error.WriteLine("quarry: the run ended before its last frame; no screenshot was taken.");
            exitCode = 1;
        }
        if (frameLog is not null && options.FrameLog is not null)
        {
            try
            {
                frameLog.Save(options.FrameLog);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("quarry: the frame log couldn't be written to " + options.FrameLog + ": " + e.Message);
                exitCode = 1;
            }
        }
        if (stats is not null)
        {
            Console.WriteLine(stats.Summary());
            if (allocatedAtWarmup >= 0 && allocatedAtEnd >= 0 && framesRun > WarmupFrames + 1)
                Console.WriteLine("managed allocation per frame after warm-up: " + (allocatedAtEnd - allocatedAtWarmup) / (framesRun - WarmupFrames - 1) + " bytes (the frame loop alone)");
        }
        return exitCode;
    }

    /// <summary>Reads back what was drawn so far (the batch flushed first) and writes a PNG.</summary>
    private static bool SaveScreenshot(string path, Log log)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Screenshot couldn't be written to " + full + ": " + e.Message);
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) log.Info("Screenshot saved to " + full);
        else log.Error("Screenshot couldn't be written to " + full);
        return ok;
    }
}
