using Crumple.Engine.Diagnostics;
using Crumple.Engine.Scenes;
using Crumple.Game.Config;
using Crumple.Game.Core;

namespace Crumple.Game.Vehicle;

/// <summary>
/// Per-scene registry of ground entities: finds and caches the entity of each touched object and supplies the
/// default ground type for everything else (and for airborne wheels).
/// </summary>
public sealed class GroundDetection : Singleton<GroundDetection>
{
    /// <summary>Type of any ground without an entity.</summary>
    public GroundConfig? DefaultGroundConfig;

    /// <summary>Object → its entity, or null when it has none; only grows.</summary>
    public Dictionary<SceneObject, IGroundEntity?> GroundsDictionary = new();

    // Used only when neither a live registry nor the settings' template exists, so wheels still get a grip value.
    private static readonly GroundConfig MissingTemplateConfig = new() { Caption = "Default", WheelStiffness = 1f };
    private static bool missingTemplateReported;

    /// <summary>The default ground type; creates the registry from the settings' template when the scene has none.</summary>
    public static GroundConfig? GetDefaultGroundConfig()
    {
        var instance = Instance;
        if (!instance.Exists())
        {
            instance = CreateFromTemplate();
            if (instance is null) return MissingTemplateConfig;
        }
        return instance.DefaultGroundConfig;
    }

    /// <summary>The ground entity of an object (cached, also when it has none), or null when the scene has no registry.</summary>
    public static IGroundEntity? GetGroundEntity(SceneObject sceneObject)
    {
        var instance = Instance;
        if (!instance.Exists())
        {
            Log.Error("Scene without GroundDetection");
            return null;
        }
        var map = instance.GroundsDictionary;
        if (map.TryGetValue(sceneObject, out var entity)) return entity;
        entity = sceneObject.GetComponent<IGroundEntity>();
        map[sceneObject] = entity;
        return entity;
    }

    private static GroundDetection? CreateFromTemplate()
    {
        var template = B.ResourcesSettings.DefaultGroundDetection;
        if (template is null || SceneManager.ActiveScene is null)
        {
            if (!missingTemplateReported)
            {
                missingTemplateReported = true;
                Log.Error("GroundDetection template is missing; wheels use a plain default ground");
            }
            return null;
        }
        var created = Instantiate(template);
        Log.Info("GroundDetection has been created");
        // The clone's creation step made it the instance; if another registry won the slot meanwhile, use that one.
        return Instance.Exists() ? Instance : created;
    }
}
