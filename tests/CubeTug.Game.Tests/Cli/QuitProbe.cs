using CubeTug.Engine.Core;

namespace CubeTug.Game.Tests.Cli;

/// <summary>Tells a test when the quit step runs.</summary>
public sealed class QuitProbe : Behaviour
{
    public Action? onQuit;
    protected override void OnApplicationQuit() => onQuit?.Invoke();
}
