
namespace Sundra.Rules;

/// <summary>Loads the game's scene once the start-up scene's objects exist.</summary>
public sealed class SceneLoader : Component
{
    public string sceneName = "main";

    protected override void Start() => Engine.LoadScene(sceneName);
}
