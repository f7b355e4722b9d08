using System.Collections;

namespace Noctaris.Core;

/// <summary>
/// A shared host for routines of plain objects and of components whose own object may go inactive:
/// a routine started here runs on this object whatever happens to the caller's. Not kept across scene
/// loads: a single load ends it with its routines, and the next user makes a new one.
/// </summary>
public sealed class CoroutineManager : TSingleton<CoroutineManager>
{
    public Routine StartChildCoroutine(IEnumerator childCoroutine) => StartRoutine(childCoroutine);

    public void StopChildCoroutine(IEnumerator childCoroutine) => StopRoutine(childCoroutine);

    public void StopChildCoroutine(string methodName) => StopRoutine(methodName);

    public void StopChildCoroutine(Routine handle) => StopRoutine(handle);

    public void StopAllChildCoroutines() => StopAllRoutines();
}
