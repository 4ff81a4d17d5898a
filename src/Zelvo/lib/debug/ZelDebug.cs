using Engine;

namespace ZelvoLib.DebugUtils;

/// <summary>
/// Debug output: log lines, and marks drawn with the engine's debug lines (crosses, circles, spheres, cubes, fans),
/// each kept for a duration in game seconds. None of it has any effect on play. Main thread only.
/// </summary>
public static partial class ZelDebug
{
    /// <summary>Corners of the unit cube centred at the origin: the top face (y = +0.5), then the bottom face, each going round the same way.</summary>
    public static readonly Vec3[] CubeLocalPoints =
    [
        new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
        new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f),
    ];

    /// <summary>Shared scratch space for transformed points; drawing that uses it is not re-entrant.</summary>
    public static readonly Vec3[] Vec3Buffer = new Vec3[100];

    // One per thread: each engine context lives on its own thread.
    [ThreadStatic] private static ZelvoDebugHelper? helper;

    /// <summary>
    /// The debug helper behaviour; the first use creates a scene object "Zelvo Debug Helper" for it that survives scene
    /// changes.
    /// </summary>
    public static ZelvoDebugHelper Helper
    {
        get
        {
            if (helper is null || helper.IsDestroyed || !ReferenceEquals(helper.Context, EngineContext.CurrentOrNull))
            {
                var host = new SceneObject("Zelvo Debug Helper");
                SceneObject.DontDestroyOnLoad(host);
                helper = host.AddComponent<ZelvoDebugHelper>();
            }
            return helper;
        }
    }

    /// <summary>Writes one line to the engine log: the texts of all arguments joined with ", ".</summary>
    public static void Log(params object?[] args) => Engine.Log.Info(string.Join(", ", args));

    /// <summary>Labels are not drawn at run time; kept so that debugging code can stay in place.</summary>
    public static void DrawText(string text, Vec3 pos, Color color, int fontSize)
    {
    }

    /// <summary>A text label waiting to be drawn by the helper.</summary>
    public struct TextInfo
    {
        public string text;
        public int fontSize;
        public Vec3 pos;
        public Color color;
    }

    /// <summary>
    /// Holds the labels of the current frame and empties the list in the engine's debug pass (where debug lines age,
    /// after the late callbacks). Nothing adds labels at run time, so it has no visible effect.
    /// </summary>
    public sealed class ZelvoDebugHelper : Behaviour
    {
        public readonly List<TextInfo> textInfo = new(32);

        private Action<float>? clear;

        protected override void OnEnable()
        {
            clear ??= _ => textInfo.Clear();
            Context.LateFrame += clear;
        }

        protected override void OnDisable() => Context.LateFrame -= clear;
    }
}
