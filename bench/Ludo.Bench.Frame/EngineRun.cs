/*
 * Builds the shared BenchContent as a node scene and times the engine drawing it, as the
 * counterpart to BareRun. The constructor registers and loads the scene, after which Measure steps
 * the host frame by frame. Motion comes from the Spin and Counter behaviours, which ask
 * BenchContent for their values, so both runs follow the same formulas.
 */
using System.Diagnostics;
using System.Numerics;

using Ludo.Engine;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.Preferences;
using Ludo.Engine.Raylib.Window;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace Ludo.Bench.Frame;

/// <summary>The content as a scene of nodes (images and labels) drawn by the engine's window host.</summary>
internal sealed class EngineRun
{
    private readonly WindowHost _host;

    public EngineRun(RaylibWindowBackend window)
    {
        _host = new WindowHost(window, new PreferenceStore());
        // The scene must be registered under this name before Load can find it.
        _host.Stage.Scenes.Register("Bench", Build);
        _host.Stage.Scenes.Load("Bench");
    }

    /// <summary>Runs <paramref name="frames"/> frames and adds each one's time to <paramref name="times"/>.</summary>
    public void Measure(int frames, List<double> times)
    {
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            // The time covers the whole host frame, behaviours as well as drawing.
            _host.RunFrame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    private static void Build(Node root)
    {
        for (var i = 0; i < BenchContent.SpriteCount; i++)
        {
            var node = root.AddChild($"Sprite{i}").Place(Vector2.Zero, BenchContent.SpriteSize, BenchContent.SpriteCentre(i));
            // A centred pivot makes the node turn and scale about its middle, matching the
            // half-size origin that BareRun passes to Raylib.
            node.Pivot = new Vector2(0.5f, 0.5f);
            node.AddBehaviour(new Image { SpriteName = BenchContent.Picture(i) });
            node.AddBehaviour(new Spin(i));
        }
        for (var i = 0; i < BenchContent.LabelCount; i++)
        {
            var node = root.AddChild($"Label{i}").Place(Vector2.Zero, new Vector2(340, 60), BenchContent.LabelPosition(i));
            var label = node.AddBehaviour(new Label { Text = BenchContent.LabelText(i, 0), FontSize = BenchContent.LabelSize, Colour = Colour.White, HorizontalAlign = HorizontalAlign.Left, VerticalAlign = VerticalAlign.Top });
            // Only label 0 gets a counter, so one text changes per frame while the other labels
            // keep theirs.
            if (i == 0)
            {
                node.AddBehaviour(new Counter(label));
            }
        }
    }

    /// <summary>Turns and breathes its node each frame, as the bare run does by hand.</summary>
    private sealed class Spin(int index) : Behaviour
    {
        /// <summary>
        /// Values are computed from the time rather than accumulated, so frame rate does not alter
        /// the motion. Sprite 2 at one second stands at 90 + 14 = 104 degrees.
        /// </summary>
        protected override void Update()
        {
            var time = Clock.RealTime;
            Node.Rotation = BenchContent.Rotation(index, time);
            var scale = BenchContent.Scale(index, time);
            Node.Scale = new Vector2(scale, scale);
        }
    }

    private sealed class Counter(Label label) : Behaviour
    {
        protected override void Update() => label.Text = BenchContent.LabelText(0, Clock.Frame);
    }
}
