/*
 * Run loads a scene of puppets that share one animator controller, each with a Driver that feeds
 * its Animator from Update. Unrecorded ticks come first; then each pass of the loop times a whole
 * Tick and, apart from it, a direct call into the animation system. Times are kept per pass and
 * summarised at the end, while bytes are summed and averaged over the recorded frames.
 */
using System.Diagnostics;
using TarvelHero.Content;

namespace TarvelHero.Bench;

/// <summary>50 hero puppets running, punching, kicking and changing speed: the animators' cost and allocation per frame.</summary>
public static class AnimationBench
{
    private sealed class Driver : Behaviour
    {
        public Animator anim = null!;
        public int seed;
        private static readonly int Speed = Animator.StringToHash("Speed"), Punch = Animator.StringToHash("Punch"), Kick = Animator.StringToHash("Kick");

        public override void Update()
        {
            int f = Time.frameCount + seed;
            float target = (f / 90) % 3 switch { 0 => 0.15f, 1 => 1f, _ => 2f };
            anim.SetFloat(Speed, target, 0.1f, Time.deltaTime);
            // Punch and kick fall 75 frames apart: with seed 37, the punch comes at frame 113 (113
            // + 37 = 150) and the kick at 38.
            if (f % 150 == 0) anim.SetTrigger(Punch);
            if (f % 150 == 75) anim.SetTrigger(Kick);
        }
    }

    public static void Run()
    {
        const int count = 50, warmup = 300, frames = 600;
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var controller = PuppetControllers.Hero();
        rt.Scenes.LoadNow(new SceneDefinition(0, "Bench", _ =>
        {
            for (int i = 0; i < count; i++)
            {
                var p = PuppetBuilder.Build(PuppetLook.Hero(i % 4));
                p.transform.position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
                var a = p.AddComponent<Animator>();
                a.runtimeAnimatorController = controller;
                a.applyRootMotion = true;
                var d = p.AddComponent<Driver>();
                d.anim = a;
                // 37 shares no factor with 150, so the 50 seeds differ modulo 150 and no two
                // puppets are triggered to punch in the same frame.
                d.seed = i * 37;
            }
        }));
        var anim = rt.GetSystem<AnimationSystem>();
        for (int i = 0; i < warmup; i++) rt.Tick(1f / 60f);

        var perPuppet = new double[frames];
        var frame = new double[frames];
        long allocated = 0, allocatedAnimate = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            rt.Tick(1f / 60f);
            frame[i] = Stats.ElapsedNs(t) / 1000.0;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // The animation phase alone, stepped once more by hand.
            before = GC.GetAllocatedBytesForCurrentThread();
            t = Stopwatch.GetTimestamp();
            // This advances the animators a second time per pass, outside the span stored in
            // frame[i].
            anim.Animate(1f / 60f);
            perPuppet[i] = Stats.ElapsedNs(t) / count / 1000.0;
            allocatedAnimate += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Stats.Print($"animation: cost per puppet ({count} hero puppets, 16 bones + cape, 3 layers)", perPuppet, "us");
        Stats.Print("animation: whole frame with the puppets", frame, "us");
        Console.WriteLine($"animation: bytes allocated per frame: {allocated / (double)frames:F1} (animation phase alone: {allocatedAnimate / (double)frames:F1})");
    }
}
