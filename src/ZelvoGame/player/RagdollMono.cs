namespace ZelvoGame;

/// <summary>
/// The game's ragdoll figure: the framework's <see cref="ZelvoEcsIntegration.RagdollMono"/> with an
/// <see cref="AutoSetup"/> that takes <see cref="ZelvoEcsIntegration.RagdollMono.ragdollLayer"/> exactly as authored
/// instead of choosing one, so the author decides where the limbs go.
/// </summary>
public sealed class RagdollMono : ZelvoEcsIntegration.RagdollMono
{
    /// <summary>Authoring command: prepares the figure on the authored layer.</summary>
    /// <exception cref="InvalidOperationException">The authored layer is not 0 to 31 (for example still -1); nothing is changed.</exception>
    public override void AutoSetup() => PrepareFigure();
}
