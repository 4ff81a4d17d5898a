namespace Engine;

/// <summary>The physics simulation as the frame loop sees it.</summary>
public interface IPhysicsSimulation
{
    /// <summary>
    /// Takes edits made by code to transforms into the bodies; called before every fixed-step callback pass so that
    /// those callbacks read current body state.
    /// </summary>
    void SyncTransforms();

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and writes body poses to their transforms.</summary>
    void Simulate(float dt);

    /// <summary>Delivers the collision and trigger reports gathered by the last <see cref="Simulate"/>.</summary>
    void DeliverReports();
}
