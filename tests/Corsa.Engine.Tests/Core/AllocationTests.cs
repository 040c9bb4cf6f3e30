/*
 * Guards against garbage made by a steady frame. Run builds a scene that uses physics, triggers,
 * coroutines, delayed calls, UI, animation, rendering and audio together; the test lets it settle,
 * then compares the thread's allocation counter before and after 300 more frames. Mover and Spin
 * keep counters that show the scene was really working, since an idle scene would pass the zero
 * check too.
 */
using System.Collections;
using System.Numerics;
using Corsa.Engine.Timing;

namespace Corsa.Engine.Tests.Core;

public sealed class Mover : Behaviour
{
    public float speed = 10f;
    public int contacts;
    protected internal override void FixedUpdate()
    {
        var p = transform.position;
        // The gates stand at z 0 to 59, so jumping back from beyond 60 makes the body meet them
        // again and contacts keep coming however long the test runs.
        if (p.Z > 60) transform.position = new Vector3(p.X, p.Y, 0);   // round the track again
    }
    protected internal override void OnTriggerEnter(Collider other) => contacts++;
}

public sealed class Spin : Behaviour
{
    public int ticks, calls;
    protected internal override void Start()
    {
        // The wait object is made once here and yielded again on each round; making a new one
        // inside the loop would allocate during the measured frames.
        StartCoroutine(Every(new WaitForSeconds(0.5f)));
        StartCoroutine(EveryFrame());
        Invoke(nameof(Tick), 0.25f);
    }
    protected internal override void Update() => transform.Rotate(0, 90 * Time.deltaTime, 0);
    protected internal override void LateUpdate() => transform.Translate(0, 0, 0);

    IEnumerator Every(WaitForSeconds wait)
    {
        while (true) { ticks++; yield return wait; }
    }

    IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Schedules itself again, which gives one call per 0.25 seconds for as long as the object
    /// runs.
    /// </summary>
    void Tick() { calls++; Invoke(nameof(Tick), 0.25f); }
}

public class AllocationTests
{
    static void Run(Scene s)
    {
        for (int i = 0; i < 60; i++)
        {
            var gate = s.Create("Gate" + i);
            gate.tag = "Score";
            gate.transform.position = new Vector3(0, 0.5f, i);
            gate.AddComponent<BoxCollider>().isTrigger = true;
        }
        var player = s.Create("Player");
        player.tag = "Player";
        var body = player.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = new Vector3(0, 0, 10);
        player.AddComponent<SphereCollider>();
        player.AddComponent<Mover>();
        for (int i = 0; i < 5; i++) s.Create("Spinner" + i).AddComponent<Spin>();

        var canvas = s.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var label = s.CreateUI("Score", canvas.transform);
        label.AddComponent<Text>().text = "0";
        var button = s.CreateUI("Play", canvas.transform);
        button.AddComponent<Image>();
        button.AddComponent<Button>().onClick.AddListener(() => { });
        var caption = s.CreateUI("Caption", button.transform);
        caption.AddComponent<Text>().text = "Play";
        var banner = s.CreateUI("Banner", canvas.transform);
        banner.AddComponent<Image>();
        var bob = new AnimationClip("Bob", 1f, loop: true)
        {
            positionY = AnimationCurve.EaseInOut(0, 0, 1, 20),
            scale = AnimationCurve.Linear(0, 1, 1, 1.2f),
            alpha = AnimationCurve.Linear(0, 1, 1, 0.5f),
        };
        banner.AddComponent<Animator>().AddState("Bob", bob, isDefault: true);

        var cam = s.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        s.Create("Sun").AddComponent<Light>();
        player.AddComponent<MeshRenderer>().mesh = Mesh.Sphere();
        var music = player.AddComponent<AudioSource>();
        music.clip = AudioClip.Create("hum", new float[4410]);
        music.loop = true;
        music.playOnAwake = true;
    }

    [Fact]
    public void ASteadyFrameThatCreatesNothingAllocatesNothing()
    {
        using var d = Fixture.Run(Run, frameTime: 1f / 60f);
        d.Down(d.At(0.2f, 0.1f));   // a steering finger held down the whole time
        // Five seconds of warm-up keep one-time allocations out of the measurement. At 10 units a
        // second the body is then near z 50, so the jump back at 60 falls inside the measured
        // frames.
        d.Step(300);
        var spin = d.Scene.Find("Spinner0")!.GetComponent<Spin>()!;
        var mover = d.Scene.Find("Player")!.GetComponent<Mover>()!;
        // Read before the counter is taken, so that the lookups do not count.
        int ticks = spin.ticks, calls = spin.calls, contacts = mover.contacts;

        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 300 frames at 1/60 make 5 seconds: 5 / 0.5 = 10 ticks and 5 / 0.25 = 20 calls.
        Assert.Equal(ticks + 10, spin.ticks);   // the routines and delayed calls kept running
        Assert.Equal(calls + 20, spin.calls);
        Assert.True(mover.contacts > contacts);       // and the body kept running through the gates
        Assert.True(d.Scene.Find("Canvas/Banner")!.GetComponent<Animator>()!.isPlaying);
    }
}
