namespace CubeTug.Game.App;

/// <summary>Manager of the main scene.</summary>
public sealed class MainSceneManager : ASceneManager
{
}
