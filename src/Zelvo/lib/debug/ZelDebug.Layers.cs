using System.Text;
using Engine.Physics;

namespace ZelvoLib.DebugUtils;

public static partial class ZelDebug
{
    /// <summary>
    /// The name of every layer whose bit is set, each followed by ", ", lowest layer first: a non-empty result ends with
    /// ", " and an empty mask gives an empty text. An unnamed layer contributes an empty name.
    /// </summary>
    public static string LayerMaskToString(LayerMask layerMask)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < Layers.Count; i++)
            if (layerMask.Contains(i))
                sb.Append(Layers.LayerToName(i)).Append(", ");
        return sb.ToString();
    }

    /// <summary>Writes <see cref="LayerMaskToString"/> to the engine log.</summary>
    public static void LogLayerMask(LayerMask layerMask) => Engine.Log.Info(LayerMaskToString(layerMask));
}
