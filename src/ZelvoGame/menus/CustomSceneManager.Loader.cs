using System.Collections;
using Engine;
using Engine.Content;
using Engine.UI;

namespace Game;

public static partial class CustomSceneManager
{
    /// <summary>
    /// Carries one scene change. It survives the change itself; once before its first frame it puts the loading
    /// popup over the screen (canvas sorting order 10, kept across the change), waits a frame, loads the scene over
    /// the following frames, waits one more frame and then removes the popup and itself. The popup therefore covers
    /// the screen from the frame after the request until the frame after the new scene is in place.
    /// </summary>
    public sealed class SceneLoaderMono : Behaviour
    {
        /// <summary>Resource name of the scene to load.</summary>
        public string sceneName = "";

        /// <summary>The level number when the scene is a level's (a failed load then shows why); null for other scenes.</summary>
        [NonSerialized] public int? level;

        /// <summary>The loading popup while it is shown.</summary>
        [NonSerialized] public SceneObject? popup;

        /// <summary>The scene load, once started.</summary>
        [NonSerialized] public SceneLoadOperation? operation;

        protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

        protected override void Start() => StartRoutine(Load());

        private IEnumerator Load()
        {
            ShowPopup();
            yield return null;
            operation = SceneManager.LoadSceneAsync(sceneName);
            while (!operation.IsDone)
                yield return null;
            yield return null;
            EngineObject.Destroy(popup);
            popup = null;
            EngineObject.Destroy(SceneObject);
            if (!operation.Succeeded && level is { } failed)
                LevelLoadFailed(failed, sceneName, SceneLoader.Describe(operation.Errors));
        }

        private void ShowPopup()
        {
            // A missing template is logged by the resource loader; the scene still changes, only uncovered.
            if (Resources.Load<SceneObject>(ResourcesPath.LoadingPopup) is not { } template)
                return;
            popup = EngineObject.Instantiate(template);
            if (popup.GetComponent<Canvas>() is { } canvas)
                canvas.sortingOrder = LoadingPopupSortingOrder;
            else
                Log.Error($"The loading popup '{ResourcesPath.LoadingPopup}' has no canvas on its root object; it may be drawn under the game.");
            SceneObject.DontDestroyOnLoad(popup);
        }
    }
}
