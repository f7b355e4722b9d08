namespace Noctaris.Effects.Rendering;

/// <summary>
/// When created, shows only the object meant for the running platform: on the desktop the
/// <see cref="_Standalone"/> one, with the phone platforms' objects switched off.
/// </summary>
public class PlatformGameObject : Behaviour
{
    [Setting] public GameObject? _iOS;
    [Setting] public GameObject? _Android;
    [Setting] public GameObject? _Standalone;

    protected override void OnCreate()
    {
        if (Exists(_iOS)) _iOS!.SetActive(false);
        if (Exists(_Android)) _Android!.SetActive(false);
        if (Exists(_Standalone)) _Standalone!.SetActive(true);
    }
}
