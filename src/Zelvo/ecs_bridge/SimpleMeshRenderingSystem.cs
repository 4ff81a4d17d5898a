/*
 * Draws each mesh from a matrix cached in its component, so a new pos, rot or scale shows only
 * once changed is set; flags set while space is held wait for the next drawn pass.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace ZelvoEcsIntegration;

using Zelvo.Ecs;

/// <summary>Draws meshes held in components, without scene objects, for the main camera; holding space hides them.</summary>
public sealed class SimpleMeshRenderingSystem : System
{
    public Filter<SimpleMeshRendererComp> meshFilter = null!;

    public override void Update()
    {
        if (Input.GetKey(KeyCode.Space))
            return;
        var camera = Camera.Main;
        foreach (int i in meshFilter)
        {
            ref var c = ref meshFilter.Get1(i);
            if (c.changed)
            {
                c.changed = false;
                // Row-vector order, scale first: x = 1 with scale 2, no rotation and pos 5 lands
                // at 7, not 12.
                c.matrix4X4 = Matrix4x4.CreateScale(c.scale) *
                              Matrix4x4.CreateFromQuaternion(c.rot) *
                              Matrix4x4.CreateTranslation(c.pos);
            }
            if (c.mesh is not null)
                Graphics.DrawMesh(c.mesh, c.matrix4X4, c.material, c.layer, camera);
        }
    }
}
