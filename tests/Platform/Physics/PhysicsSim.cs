/*
 * Runs a runtime with console logging off, so that a test can place boxes, balls and characters
 * and advance time by hand. The builders add their components straight away, and time moves on
 * when Steps or Seconds ticks the runtime. Disposing the simulation disposes its runtime, so a
 * test that makes several has to end one before it starts the next.
 */
namespace TarvelHero.Platform.Tests;

/// <summary>A headless runtime with helpers to build small physics scenes and step them at the fixed rate.</summary>
internal sealed class PhysicsSim : IDisposable
{
    public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });

    public PhysicsSystem System => Rt.GetSystem<PhysicsSystem>();

    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// A centre at -0.5 and a height of 1 put the top face at y 0, the level the tests measure
    /// heights from.
    /// </summary>
    public GameObject Ground() => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

    /// <summary>A character: pivot at the feet, capsule 2 high and 0.5 wide, rotation frozen.</summary>
    public Rigidbody Character(string name, Vector3 feet)
    {
        var go = new GameObject(name);
        go.transform.position = feet;
        var cap = go.AddComponent<CapsuleCollider>();
        // Half the height, so the capsule spans y 0 to 2 above the pivot.
        cap.center = new Vector3(0f, 1f, 0f);
        cap.height = 2f;
        cap.radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        return rb;
    }

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Rt.Tick(0.02f);
    }

    /// <summary>
    /// Rounded before the cast, which cuts off decimals: a float quotient may land just under a
    /// whole number. 1.5 seconds gives 75 ticks.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / 0.02f));

    public void Dispose() => Rt.Dispose();
}

/// <summary>Writes every trigger call it receives.</summary>
internal sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// Stays readable through a kept reference after the object itself is destroyed.
    /// </summary>
    public readonly List<string> Events = new();

    public override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
    public override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
}
