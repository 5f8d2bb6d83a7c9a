namespace CubeTug.Game.Match;

/// <summary>One column of the player's side: index 0 stands next to the pusher bar.</summary>
public sealed class PlayerCubeManPusher
{
    public List<CubeMan> listCubeManPusher = new();
}
