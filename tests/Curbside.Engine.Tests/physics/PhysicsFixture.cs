/*
 * Gives physics tests a headless host, builders for static and moving boxes, and a script that
 * records reports. A test makes the fixture in a using statement, builds its objects, calls Steps
 * and then reads poses, rays or the recorder's lists.
 */
using System.Numerics;

namespace Curbside.Engine.Tests;

/// <summary>Small scenes for the physics tests: a host stepping one physics step per frame, and a few builders.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        // With a frame exactly as long as a physics step, Steps(n) means n steps; another frame
        // time would break the step counts in the tests.
        Host = new HeadlessHost(frameTime: GameTime.PhysicsStep);
    }

    public HeadlessHost Host { get; }

    public Runtime Rt => Host.Runtime;

    public PhysicsWorld Physics => Rt.Physics;

    public void Steps(int n) => Host.RunFrames(n);

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0f, float size = 40f, string name = "Ground")
    {
        var o = Rt.CreateObject(name);
        // The box is 1 high and centred on its position, so top = 0 puts the centre at -0.5.
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 1f, size);
        return c;
    }

    /// <summary>
    /// The position is the centre. The box is static because it gets no RigidBody.
    /// </summary>
    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = Rt.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// The box moves under physics unless it is kinematic; the collider sits on the same object and
    /// gives the body its shape.
    /// </summary>
    public RigidBody Body(string name, Vector3 position, Vector3 size, float mass = 10f, bool kinematic = false)
    {
        var o = Rt.CreateObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        b.IsKinematic = kinematic;
        return b;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every trigger and contact report its object receives.</summary>
internal sealed class PhysicsRecorder : Behaviour
{
    public readonly List<string> Events = new();

    public readonly List<Contact> Contacts = new();

    /// <summary>
    /// Matches the start of an entry, so "contact" counts every contact and "contact Ground" would
    /// also count one with "Ground2".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnTriggerEntered(Collider other) => Events.Add("enter " + other.SceneObject.Name);

    /// <summary>
    /// An overlap that lasts can add many of these, so a test of entries alone should count by
    /// prefix.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => Events.Add("stay " + other.SceneObject.Name);

    protected override void OnTriggerLeft(Collider other) => Events.Add("exit " + other.SceneObject.Name);

    protected override void OnContactBegin(Contact contact)
    {
        Events.Add("contact " + contact.SceneObject.Name);
        // Contacts holds contacts only, so its indexes match those of Events just as long as no
        // trigger report has come in.
        Contacts.Add(contact);
    }
}
