/*
 * Checks that a mesh counts changes per channel, so that an edit to colours, normals or positions
 * moves that channel's version and leaves the others alone.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshChannelTests
{
    [Fact]
    public void Edits_MoveOnlyTheirChannelsVersion()
    {
        var mesh = MeshPrimitives.Box(Vec3.One, Color.White);
        int layout = mesh.LayoutVersion;
        int shape = mesh.ShapeVersion;
        int Colors() => mesh.ChannelVersion(MeshChannels.Colors);
        int Normals() => mesh.ChannelVersion(MeshChannels.Normals);
        int Positions() => mesh.ChannelVersion(MeshChannels.Positions);
        int c = Colors(), n = Normals(), p = Positions(), v = mesh.Version;

        mesh.EditColors()[0] = Color.Red;
        mesh.MarkModified(MeshChannels.Colors);
        Assert.Equal((c + 1, n, p), (Colors(), Normals(), Positions()));
        Assert.Equal(shape, mesh.ShapeVersion);

        // The same positions are written back, yet this still counts as a change; the vertex count
        // stays the same and so does the layout version.
        mesh.SetVertices(mesh.Vertices.ToArray());
        mesh.RecalculateNormals();
        Assert.Equal((c + 1, n + 1, p + 1), (Colors(), Normals(), Positions()));
        Assert.True(mesh.ShapeVersion > shape);
        Assert.Equal(layout, mesh.LayoutVersion);
        // Three edits have been made since v was read: the colour mark, the vertices and the
        // normals.
        Assert.True(mesh.Version >= v + 3);

        mesh.MarkModified();
        Assert.Equal((c + 2, n + 2, p + 2), (Colors(), Normals(), Positions()));
        // A version belongs to a single channel, so a combined mask is refused.
        Assert.Throws<ArgumentException>(() => mesh.ChannelVersion(MeshChannels.All));
    }
}
