using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Game;
using Splines;
using ZelvoEcsIntegration;
using ZelvoLib;

namespace ZelvoGame;

/// <summary>
/// What a scene needs to be a level that can be played, checked on its built objects before any of them comes alive
/// (so a level that breaks a rule is never loaded, and <c>--check-content</c> lists every break): exactly one
/// <see cref="LevelController"/>, an object tagged "MainRoad" with a road (its spline and road mesh), one player, and a
/// goal with a trigger. Every scene and template also uses only known tags, and the bodies of a candy blob are no
/// larger than the blob. Over the whole folder: the level list is there, and every level it names is a scene file.
/// </summary>
/// <remarks>
/// A scene is a level when the level list ("DefLevelList") names it or it holds a level controller.
/// </remarks>
public static class LevelRules
{
    /// <summary>Adds the rules to the content of <paramref name="context"/>; part of <see cref="GameContent.Register"/>.</summary>
    public static void Register(EngineContext context)
    {
        context.Content.AddSceneRule(CheckFile);
        context.Content.AddSceneRule(CheckLevel);
        context.Content.AddFolderRule(CheckLevelList);
    }

    /// <summary>The rule for every scene and template: known tags, and candy blobs whose bodies fit the blob.</summary>
    public static void CheckFile(SceneCheck check)
    {
        var tags = KnownTags(ContentService.Of(EngineContext.Current).Root);
        foreach (var o in check.Objects())
        {
            if (!tags.Contains(o.Tag))
                check.Problem(o, "tag", $"the tag \"{o.Tag}\" is not one of the project's tags ({string.Join(", ", tags)}) in {ProjectTables.TagsFile}");
            if (o.TryGetComponent<JiggleMeshSerialized>(out var blob))
                CheckBlob(check, blob);
        }
    }

    /// <summary>The rule for a level scene: one controller, a road, one player and a goal with a trigger.</summary>
    public static void CheckLevel(SceneCheck check)
    {
        if (check.File.Kind != ContentKind.Scene)
            return;
        int controllers = 0;
        SceneObject? firstController = null;
        var roads = new List<SceneObject>();
        var players = new List<SceneObject>();
        var goals = new List<SceneObject>();
        foreach (var o in check.Objects())
        {
            if (o.TryGetComponent<LevelController>(out _))
            {
                controllers += o.GetComponents<LevelController>().Count;
                firstController ??= o;
            }
            if (o.Tag == Tags.MainRoad)
                roads.Add(o);
            if (o.TryGetComponent<PlayerSerialized>(out _))
                players.Add(o);
            if (o.TryGetComponent<GoalSerialized>(out _))
                goals.Add(o);
        }
        if (controllers == 0 && !IsListed(check.File.Name))
            return;

        if (controllers != 1)
            check.Problem(controllers == 0 ? null : firstController, controllers == 0 ? "" : nameof(LevelController),
                $"a level needs exactly one {nameof(LevelController)}; this one has {controllers}");
        if (!roads.Exists(r => r.TryGetComponent<SplinePath>(out _) && r.TryGetComponent<RoadMeshGenerator>(out _)))
            check.Problem(roads.Count > 0 ? roads[0] : null, roads.Count > 0 ? nameof(RoadMeshGenerator) : "",
                $"a level needs an object tagged \"{Tags.MainRoad}\" with a {nameof(SplinePath)} and a {nameof(RoadMeshGenerator)} (its road)");
        if (players.Count != 1)
            check.Problem(players.Count == 0 ? null : players[1], players.Count == 0 ? "" : nameof(PlayerSerialized),
                $"a level needs exactly one player (an object with {nameof(PlayerSerialized)}); this one has {players.Count}");
        else if (!players[0].TryGetComponent<SceneObjectEntity>(out _) || !players[0].TryGetComponent<Rigidbody>(out _))
            check.Problem(players[0], "", $"the player needs a {nameof(SceneObjectEntity)} and a {nameof(Rigidbody)}");
        if (goals.Count == 0)
            check.Problem(null, "", $"a level needs a goal (an object with {nameof(GoalSerialized)})");
        foreach (var goal in goals)
        {
            bool trigger = goal.GetComponentsInChildren<Collider>(includeInactive: true).Any(c => c.IsTrigger);
            if (!goal.TryGetComponent<TriggerSerialized>(out _) || !goal.TryGetComponent<SceneObjectEntity>(out _) || !trigger)
                check.Problem(goal, "", $"the goal needs a {nameof(SceneObjectEntity)}, a {nameof(TriggerSerialized)} and a trigger collider, or the player can never reach it");
        }
    }

    /// <summary>
    /// A blob's bodies ride on the vertices of its mesh: a body's collider larger than the blob itself is out of
    /// proportion (and, at a size like 100, overlaps half the road).
    /// </summary>
    private static void CheckBlob(SceneCheck check, JiggleMeshSerialized blob)
    {
        if (blob.meshFilter?.sharedMesh is not { } mesh)
            return;
        var meshScale = Vec3.Abs(blob.meshFilter.Transform.LossyScale);
        float blobSize = MaxComponent(mesh.Bounds.Size * meshScale);
        if (!(blobSize > 0f))
            return;
        foreach (var body in blob.rigidbodies)
        {
            if (body is null)
                continue;
            foreach (var sphere in body.SceneObject.GetComponents<SphereCollider>())
            {
                float across = 2f * sphere.Radius * MaxComponent(Vec3.Abs(body.Transform.LossyScale));
                if (across > blobSize)
                    check.Problem(body.SceneObject, nameof(SphereCollider) + ".radius", string.Create(CultureInfo.InvariantCulture,
                        $"the body's sphere is {across:0.###} units across, larger than its blob ({blobSize:0.###} units): a blob's bodies sit on the vertices of its mesh"));
            }
        }
    }

    private static float MaxComponent(Vec3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>The folder rule: the level list is there and every level it names is a scene file of the folder.</summary>
    public static void CheckLevelList(ContentService content, List<ContentError> problems)
    {
        var list = content.Load(ResourcesPath.DefLevelList, typeof(LevelListScriptable), out var problem) as LevelListScriptable;
        if (list is null)
        {
            problems.Add(new ContentError(ResourcesPath.DefLevelList, "", "", $"the game needs its level list: {problem}"));
            return;
        }
        var levels = list.levels ?? [];
        if (levels.Length == 0)
            problems.Add(new ContentError(ResourcesPath.DefLevelList, "", "levels", "the level list names no levels"));
        for (int i = 0; i < levels.Length; i++)
        {
            var path = levels[i]?.scenePath;
            var field = string.Create(CultureInfo.InvariantCulture, $"levels[{i}].scenePath");
            if (string.IsNullOrEmpty(path))
                problems.Add(new ContentError(ResourcesPath.DefLevelList, "", field, "no scene is named"));
            else if (ResourcePath.Problem(path) is { } pathProblem)
                problems.Add(new ContentError(ResourcesPath.DefLevelList, "", field, pathProblem));
            else if (!File.Exists(Path.Combine(content.Root, path + ".json")))
                problems.Add(new ContentError(ResourcesPath.DefLevelList, "", field, $"level {i} names the scene '{path}', which is not in the content folder"));
            else if (content.LoadFile(path, null, out _) is { Kind: not ContentKind.Scene } other)
                problems.Add(new ContentError(ResourcesPath.DefLevelList, "", field, $"level {i} names '{path}', which is a {other.Kind.ToString().ToLowerInvariant()}, not a scene"));
            // A scene file that cannot be read has its problems listed for its own file.
        }
    }

    /// <summary>True when the level list names the scene <paramref name="name"/>.</summary>
    private static bool IsListed(string name)
    {
        if (ContentService.Of(EngineContext.Current).Load(ResourcesPath.DefLevelList, typeof(LevelListScriptable), out _) is not LevelListScriptable list)
            return false;
        foreach (var level in list.levels ?? [])
            if (level?.scenePath == name)
                return true;
        return false;
    }

    /// <summary>
    /// The tags content may use: those of the content folder's project settings, else the ones the game was built
    /// with (the generated <see cref="Tags"/>).
    /// </summary>
    /// <remarks>Read again only when the settings file changes: a level load checks a dozen files.</remarks>
    private static HashSet<string> KnownTags(string contentRoot)
    {
        var path = Path.Combine(contentRoot, ProjectTables.TagsFile);
        var stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        if (tagCache is { } cached && cached.Root == contentRoot && cached.Stamp == stamp)
            return cached.Tags;
        HashSet<string>? tags = null;
        if (stamp != DateTime.MinValue)
        {
            try
            {
                tags = new HashSet<string>(ProjectTables.ReadTagNames(contentRoot), StringComparer.Ordinal);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // The settings file's own problem is reported for that file; the built-in names stand in.
            }
        }
        tags ??= new HashSet<string>(typeof(Tags).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!), StringComparer.Ordinal);
        tagCache = (contentRoot, stamp, tags);
        return tags;
    }

    [ThreadStatic]
    private static (string Root, DateTime Stamp, HashSet<string> Tags)? tagCache;
}
