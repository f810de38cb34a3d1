/*
 * Times a pile of falling boxes in 2D and 3D, through the engine and on the bare physics
 * libraries. Run() warms up all four scenes, then takes the best time of each and reports steps
 * per second, with the library as the baseline. Each scene method builds its own world from the
 * positions in At(), takes one step off the clock, then returns the seconds spent on the given
 * number of steps. The four must keep the same layout, step length and uncounted first step, or
 * the ratios lose their meaning.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using VexaEngine;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vexa.Bench.Physics;

/// 1,000 unit boxes falling in a 40-wide grid onto a fixed floor, stepped at 60 Hz: through the
/// engine's components, against the same scene built straight on each dynamics library, in one run.
/// Each side is stepped from a fresh scene for the same span (the fall, the landing, the pile settling).
public static class FallingBoxesBenchmark
{
    const int Boxes = 1_000;
    /// <summary>
    /// 300 steps of 1/60 s are 5 simulated seconds.
    /// </summary>
    const int Steps = 300;
    const float Dt = 1 / 60f;

    public static void Run(BenchReport report)
    {
        // Warm both paths past tiered compilation before measuring.
        for (int i = 0; i < 2; i++) { Engine2D(60); Library2D(60); Engine3D(60); Library3D(60); }
        double e2 = Best(() => Engine2D(Steps)), l2 = Best(() => Library2D(Steps));
        report.Add($"2D: {Boxes} boxes falling onto a floor", Steps / e2, "steps/s", Steps / l2, "the library driven directly");
        double e3 = Best(() => Engine3D(Steps)), l3 = Best(() => Library3D(Steps));
        report.Add($"3D: {Boxes} boxes falling onto a floor", Steps / e3, "steps/s", Steps / l3, "the library driven directly");
    }

    /// <summary>
    /// The scene is rebuilt in each of the three runs, and the shortest is kept as the one least
    /// disturbed by other work on the machine.
    /// </summary>
    static double Best(Func<double> run) => Math.Min(run(), Math.Min(run(), run()));

    /// <summary>
    /// i / 40 is a whole-number division that gives the row. Box 0 is at (-22, 2), box 40 starts
    /// the second row at (-22, 3.1), and box 999 is at (20.9, 28.4). The 1.1 spacing leaves 0.1
    /// between unit boxes, so none overlap at the start, and all stand above the floor, which spans
    /// -30 to 30.
    /// </summary>
    static Vector3 At(int i) => new(i % 40 * 1.1f - 22, 2 + i / 40 * 1.1f, 0);

    /// Seconds spent stepping.
    static double Engine2D(int steps)
    {
        // The frame and the fixed step are the same length, so that one frame stands for one
        // physics step and RunFrames(steps) compares with the library's step loop.
        using var host = new HeadlessHost { FrameDelta = Dt };
        Time.FixedDeltaTime = Dt;
        new SceneObject("floor").AddComponent<BoxCollider2D>().Size = new Vector2(60, 1);
        for (int i = 0; i < Boxes; i++)
        {
            var o = new SceneObject("box");
            o.Transform.Position = At(i);
            o.AddComponent<BoxCollider2D>();
            o.AddComponent<RigidBody2D>();
        }
        // The first frame carries the one-time work of a new scene, so it runs before the clock
        // starts. The library scenes take one step in the same place.
        host.RunFrames(1);
        var clock = Stopwatch.StartNew();
        host.RunFrames(steps);
        return clock.Elapsed.TotalSeconds;
    }

    static double Library2D(int steps)
    {
        var world = new AWorld(new AVector2(0, -9.81f));
        world.CreateBody(default, 0, ABodyType.Static).CreateRectangle(60, 1, 1, default);
        var bodies = new List<nkast.Aether.Physics2D.Dynamics.Body>();
        for (int i = 0; i < Boxes; i++)
        {
            var p = At(i);
            var b = world.CreateBody(new AVector2(p.X, p.Y), 0, ABodyType.Dynamic);
            // A 1 × 1 box at density 1 has a mass of 1, the mass the 3D library scene sets by
            // hand.
            b.CreateRectangle(1, 1, 1, default).Friction = 0.4f;
            bodies.Add(b);
        }
        world.Step(Dt);
        var clock = Stopwatch.StartNew();
        float sink = 0;
        for (int s = 0; s < steps; s++)
        {
            world.Step(Dt);
            foreach (var b in bodies) sink += b.Position.Y; // a game reads every pose back each step too
        }
        var t = clock.Elapsed.TotalSeconds;
        // Using the sum here keeps the reads in the loop from being dropped as unused. It also
        // catches a broken scene, since one NaN pose makes the whole sum NaN. The time was taken
        // before this check.
        if (float.IsNaN(sink)) Console.Error.WriteLine("physics: 2D library scene went wrong");
        return t;
    }

    static double Engine3D(int steps)
    {
        using var host = new HeadlessHost { FrameDelta = Dt };
        Time.FixedDeltaTime = Dt;
        new SceneObject("floor").AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        for (int i = 0; i < Boxes; i++)
        {
            var o = new SceneObject("box");
            o.Transform.Position = At(i);
            o.AddComponent<BoxCollider>();
            o.AddComponent<RigidBody>();
        }
        host.RunFrames(1);
        var clock = Stopwatch.StartNew();
        host.RunFrames(steps);
        return clock.Elapsed.TotalSeconds;
    }

    static double Library3D(int steps)
    {
        using var world = new Jitter2.World { Gravity = new JVector(0, -9.81f, 0) };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(60, 1, 60));
        floor.MotionType = Jitter2.Dynamics.MotionType.Static;
        var bodies = new List<Jitter2.Dynamics.RigidBody>();
        for (int i = 0; i < Boxes; i++)
        {
            var b = world.CreateRigidBody();
            // The zero offset leaves the box where it is, but the wrapper's own cost is part of
            // what is timed.
            b.AddShape(new TransformedShape(new BoxShape(1), JVector.Zero));
            b.SetMassInertia(1);
            // No linear or angular damping, so gravity and contacts alone change the motion.
            b.Damping = (0, 0);
            var p = At(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            bodies.Add(b);
        }
        // The false keeps Jitter on the calling thread, here and in the timed loop.
        world.Step(Dt, false);
        var clock = Stopwatch.StartNew();
        float sink = 0;
        for (int s = 0; s < steps; s++)
        {
            world.Step(Dt, false);
            foreach (var b in bodies) sink += b.Position.Y + b.Orientation.W;
        }
        var t = clock.Elapsed.TotalSeconds;
        if (float.IsNaN(sink)) Console.Error.WriteLine("physics: 3D library scene went wrong");
        return t;
    }
}
