using System.Collections.Concurrent;

using Ludo.Engine.Raylib.Window;
using Ludo.Engine.Rendering;
using Ludo.TestSupport;

using SkiaSharp;

namespace Ludo.Engine.Raylib.Tests.Window;

/// <summary>
/// One real window on a virtual display for the renderer tests. OpenGL belongs to the thread that made
/// the window, so every call goes through one dedicated window thread.
/// </summary>
public sealed class WindowFixture : IAsyncLifetime
{
    private readonly VirtualDisplay _display = new();
    private readonly BlockingCollection<Action> _work = [];
    private Thread? _thread;
    private RaylibWindowBackend? _window;

    public async Task InitializeAsync()
    {
        await _display.InitializeAsync();
        _display.UseInThisProcess();
        _thread = new Thread(() =>
        {
            foreach (var work in _work.GetConsumingEnumerable())
            {
                work();
            }
        }) { IsBackground = true, Name = "Window" };
        _thread.Start();
        await Run(() => _window = RaylibWindowBackend.Open(new WindowOptions { Width = 540, Height = 960, TargetFps = 0, VSync = false }));
    }

    /// <summary>Runs <paramref name="work"/> on the window thread.</summary>
    public Task<T> Run<T>(Func<T> work)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                result.SetResult(work());
            }
            catch (Exception error)
            {
                result.SetException(error);
            }
        });
        return result.Task;
    }

    public Task<T> Run<T>(Func<RaylibWindowBackend, T> work) => Run(() => work(_window!));

    /// <summary>Draws one frame with <paramref name="draw"/> over black and returns what the window shows.</summary>
    public Task<SKBitmap> Render(Action<IRenderer> draw) => Run(window =>
    {
        SKBitmap? frame = null;
        window.BeginDraw(Letterbox.Fit(window.WindowSize, Letterbox.DefaultDesignSize));
        draw(window.Renderer);
        window.RequestCapture(captured => frame = captured);
        window.EndDraw();
        return frame!;
    });

    /// <summary>
    /// Resizes the window and presents empty frames until the display server's resize event has reached
    /// the window (its drawing size changes then, not when the size is asked for).
    /// </summary>
    public Task<bool> Resize(int width, int height) => Run(window =>
    {
        Raylib_cs.Raylib.SetWindowSize(width, height);
        for (var frame = 0; frame < 300 && (Raylib_cs.Raylib.GetRenderWidth() != width || Raylib_cs.Raylib.GetRenderHeight() != height || frame < 3); frame++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.EndDrawing();
        }
        return Raylib_cs.Raylib.GetRenderWidth() == width && Raylib_cs.Raylib.GetRenderHeight() == height;
    });

    public async Task DisposeAsync()
    {
        if (_thread is not null)
        {
            await Run(() =>
            {
                _window?.Dispose();
                return true;
            });
            _work.CompleteAdding();
            _thread.Join();
        }
        await _display.DisposeAsync();
    }
}

/// <summary>Raylib has one window per process: every test that needs it shares this collection.</summary>
[CollectionDefinition(Name)]
public sealed class SharedWindow : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
