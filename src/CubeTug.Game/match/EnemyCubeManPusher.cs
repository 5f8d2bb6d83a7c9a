namespace CubeTug.Game.Match;

/// <summary>One column of the opponent's side: index 0 stands next to the pusher bar.</summary>
public sealed class EnemyCubeManPusher
{
    public List<CubeMan> listCubeManPusher = new();
}
