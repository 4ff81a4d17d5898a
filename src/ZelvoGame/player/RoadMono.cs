using Engine;
using Engine.Rendering;

namespace ZelvoGame;

/// <summary>
/// A road piece. When created it tiles the road texture along the piece: every mesh renderer on the piece and below
/// it shares one new copy of the first renderer's material with its texture repeated <see cref="length"/> times
/// along the road and once across. Only <see cref="length"/> is read while the game runs; the rest is authoring data.
/// </summary>
public sealed class RoadMono : Behaviour
{
    /// <summary>The piece's box model.</summary>
    public SceneObject? cubeView;

    /// <summary>Whether the piece has ground under it.</summary>
    public bool hasGround = true;

    /// <summary>Width of the piece (world units).</summary>
    public float width = 1f;

    /// <summary>Length of the piece (world units); also the number of texture repeats along it.</summary>
    public float length;

    protected override void Awake()
    {
        var renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (renderers.Count == 0)
            return;
        var source = renderers[0].sharedMaterial;
        if (source is null)
        {
            Log.Error($"RoadMono on '{ObjectPaths.Of(SceneObject)}': the mesh renderer on '{ObjectPaths.Of(renderers[0].SceneObject)}' has no material to tile.");
            return;
        }
        var tiled = new Material(source) { Name = source.Name + " (tiled)" };
        tiled.mainTextureScale = new Vec2(length, 1f);
        foreach (var r in renderers)
            r.sharedMaterial = tiled;
    }
}
