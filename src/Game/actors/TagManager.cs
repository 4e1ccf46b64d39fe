using Moto.Engine.Core;
using Moto.Game.Foundation;

namespace Moto.Game.Actors;

/// <summary>The scenes' tag vocabulary in one place; no component reads it to change play.</summary>
public sealed class TagManager : Component
{
    private static SceneInstance<TagManager> _instance;

    public string Player = "Player";
    public string PlayerCollider = "PlayerCollider";
    public string Park = "Park";
    public string GameOver = "GameOver";

    public static TagManager? instance => _instance.Value;

    protected override void OnStart() => _instance.Set(this);
}
