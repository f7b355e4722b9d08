/*
 * Tests the life of a TSingleton: creation on demand, duplicates, destruction and application
 * quit, using a small probe class. The last test covers CoroutineManager, a singleton that goes
 * away with its scene. Destruction and scene loads take effect in a world step, so most checks
 * come in pairs around one. The probe's set-up counter is static and outlives a test, so the
 * constructor sets it back to zero.
 */
using System.Collections;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Singleton;

public sealed class ProbeManager : TSingleton<ProbeManager>
{
    public static int SetUps;
    public int Started;

    protected override void OnCreate()
    {
        base.OnCreate();
        // OnCreate runs for a duplicate too. Leaving here keeps SetUps a count of registered
        // instances.
        if (!IsRegisteredInstance) return;
        SetUps++;
    }

    protected override void SingletonStart() => Started++;
}

/// <summary>
/// Does nothing itself; it sits beside a duplicate to show that the whole object is destroyed, not
/// just the extra component.
/// </summary>
public sealed class Sibling : Behaviour { }

public class SingletonTests : IDisposable
{
    private readonly TestWorld _t = new();

    public SingletonTests() => ProbeManager.SetUps = 0;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void OnDemandCreationMakesOneObjectNamedAfterTheClass()
    {
        Assert.False(ProbeManager.IsSingletonCreated);
        var first = ProbeManager.singleton;
        Assert.True(ProbeManager.IsSingletonCreated);
        Assert.Equal("ProbeManager", first.GameObject.Name);
        Assert.Same(first, ProbeManager.singleton);
        Assert.Single(GameObject.FindAllOfType<ProbeManager>());
        _t.Step();
        Assert.Equal(1, first.Started); // the start step calls SingletonStart
    }

    [Fact]
    public void ADuplicateDestroysItsWholeObjectAndDoesNoSetUp()
    {
        var first = new GameObject("First").AddComponent<ProbeManager>();
        var dupObject = new GameObject("Second");
        var sibling = dupObject.AddComponent<Sibling>();
        dupObject.AddComponent<ProbeManager>();
        // Both components have been added by now, yet the count is 1 because the duplicate
        // returned before its set-up.
        Assert.Equal(1, ProbeManager.SetUps);
        _t.Step();
        Assert.False(EngineObject.Exists(dupObject));
        Assert.False(EngineObject.Exists(sibling));
        Assert.Same(first, ProbeManager.singleton);
    }

    [Fact]
    public void RegistrationIsClearedOnDestructionAndAPendingInstanceIsStillReturned()
    {
        var first = ProbeManager.singleton;
        EngineObject.Destroy(first.GameObject);
        Assert.Same(first, ProbeManager.singleton); // destruction requested, step not run yet
        _t.Step();
        Assert.False(ProbeManager.IsSingletonCreated);
        var fresh = ProbeManager.singleton;
        Assert.NotSame(first, fresh);
    }

    [Fact]
    public void NoInstanceIsMadeWhileTheApplicationQuits()
    {
        var first = ProbeManager.singleton;
        _t.World.Quit();
        // Quit destroys the instance without a further step, and asking for the singleton
        // afterwards gives null instead of a new object.
        Assert.False(EngineObject.Exists(first));
        Assert.Null(ProbeManager.singleton);
        Assert.False(ProbeManager.IsSingletonCreated);
    }

    [Fact]
    public void CoroutineManagerRunsRoutinesAndEndsWithItsScene()
    {
        _t.World.RegisterScene("A", _ => { });
        _t.World.RegisterScene("B", _ => { });
        _t.World.LoadSceneNow("A");
        int ticks = 0;
        // Endless on purpose, so it ends when it is stopped or when its manager is destroyed.
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var manager = CoroutineManager.singleton;
        manager.StartChildCoroutine(Count());
        _t.Step(3);
        // The routine runs to its first yield as soon as it is started, then once per frame: 1 + 3
        // = 4.
        Assert.Equal(4, ticks);
        // Stops by name, so the string must match the local function's name.
        manager.StopChildCoroutine("Count");
        _t.Step(2);
        Assert.Equal(4, ticks);

        // A second run is needed so that a live routine exists when the scene changes. The step
        // below carries out the load, which destroys the manager and completes the handle.
        var handle = manager.StartChildCoroutine(Count());
        _t.World.LoadScene("B");
        _t.Step();
        Assert.True(handle.IsDone);
        Assert.False(EngineObject.Exists(manager));
        Assert.False(CoroutineManager.IsSingletonCreated);
    }
}
