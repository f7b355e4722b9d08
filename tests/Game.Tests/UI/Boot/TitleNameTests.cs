/*
 * Loads the shipped title and switches its language, checking that the name under the logo stays
 * visible and changes its texture. The LocalizationManager is instantiated by the test and stepped
 * once before any language is loaded.
 */
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.UI.Boot;

/// <summary>The shipped title's name under the logo: the shipped picture of the selected language, switched with the language.</summary>
public sealed class TitleNameTests
{
    [Fact]
    public void TheNameUnderTheLogoShowsThePictureOfTheSelectedLanguage()
    {
        using var t = new TestWorld(1f / 60f);
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(t.World, ContentRoot.Discover());
        Assert.True(t.World.LoadSceneNow("TitleScreen"));
        EngineObject.Instantiate(Resources.Load<GameObject>("Singletons/LocalizationManager")!);
        t.Step();
        var name = GameObject.FindFirstOfType<LocalizationTexture>()!;
        Assert.Equal("Logo", name.Transform.Parent!.GameObject.Name);
        var renderer = name.GetComponent<MeshRenderer>()!;

        // Every language of the game has its own row entry in the shipped table.
        foreach (var language in Enum.GetValues<ELanguageID>().Where(l => l != ELanguageID.NOTES))
        {
            LocalizationManager.singleton.LoadLanguage(language);
            Assert.True(renderer.Enabled, $"{language}: the name is hidden");
            Assert.NotNull(name.m_COMaterial!.MainTexture);
        }
        foreach (var (language, code) in new[] { (ELanguageID.ENGLISH, "en"), (ELanguageID.JAPANESE, "ja"), (ELanguageID.ARABIC, "ar"), (ELanguageID.KOREAN, "ko"), (ELanguageID.RUSSIAN, "ru") })
        {
            LocalizationManager.singleton.LoadLanguage(language);
            t.Step();
            // Compares references, not pixels, so it relies on Resources.Load returning the same
            // texture object for the same path.
            Assert.Same(Resources.Load<Texture2D>("Localization/TitleName/" + code), name.m_COMaterial!.MainTexture);
        }
    }
}
