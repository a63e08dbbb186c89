using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Game.Foundation;

namespace Riposte.Game.Content;

/// <summary>The game's start-up settings and shared templates: the layer table, physics options, the player rig.</summary>
public sealed class GameContent : ISceneSource
{
    public void Register(SceneManager scenes)
    {
        GameLayers.DefineLayers();
        scenes.BeforeFirstSceneLoad += GameLayers.InitPhysicsQuery;
        scenes.RegisterTemplate(PlayerRig.TemplateName, PlayerRig.Build);
    }
}
