using Lumberlight.Content.Levels;
using Lumberlight.Content.Prefabs;
using Lumberlight.Engine;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Content.Startup;

/// <summary>
/// Plays a new version of the level being played, for a level designer who saved its file: the player and
/// the camera rig stay where they were, so the view does not jump (the camera's angle follows the file).
/// </summary>
public static class LevelReload
{
    private const string PlayerName = "Player";
    private const string RigName = "Camera Rig";

    /// <summary>False when the scene has no level manager or level to replace.</summary>
    public static bool Replace(LevelFile file)
    {
        var manager = EngineObject.FindFirstObjectByType<Manager>();
        if (manager is null || manager.CurrentLevel is not { IsDestroyed: false } old)
        {
            return false;
        }

        var player = Find(old.transform, PlayerName);
        var rig = Find(old.transform, RigName);
        var template = LevelTemplateBuilder.Build(file, new GamePrefabs());
        var level = manager.ReplaceLevel(template);
        if (level is null)
        {
            return false;
        }

        if (player is not null && Find(level.transform, PlayerName) is { } newPlayer)
        {
            newPlayer.position = player.position;
            newPlayer.rotation = player.rotation;
        }

        if (rig is not null && Find(level.transform, RigName) is { } newRig)
        {
            newRig.position = rig.position;
        }

        return true;
    }

    private static Transform? Find(Transform root, string name)
    {
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.gameObject.name == name)
            {
                return child;
            }
        }

        return null;
    }
}
