using System.Globalization;
using Korvel.Engine.Objects;

namespace Korvel.GameTemplate;

/// <summary>
/// Configuration record of the main controller: which controllers hear of one state, in order. The
/// controllers are resolved from their objects at the first read and cached until
/// <see cref="isNeedUpdateList"/> is set again.
/// </summary>
[Serializable]
public class ListOfControllers
{
    /// <summary>Label for a scene editor: the state's name, marked when the list was modified.</summary>
    public string __editor_name = "";

    /// <summary>The state this list answers to.</summary>
    public GameStateEnum gameState;

    /// <summary>The objects whose <see cref="IController"/> hears of the state, in order; null entries are skipped.</summary>
    public List<GameObject?> controllersObjects = new();

    /// <summary>When set, the next read of <see cref="controllers"/> rebuilds the cache from <see cref="controllersObjects"/>.</summary>
    public bool isNeedUpdateList = true;

    private List<IController> __controllers = new();

    /// <summary>A list for one state with no controllers yet.</summary>
    public ListOfControllers(GameStateEnum gameState)
    {
        this.gameState = gameState;
        UpdateEditorName(false);
    }

    /// <summary>
    /// The controllers of <see cref="controllersObjects"/> in order (objects without one left out),
    /// resolved at the first read after <see cref="isNeedUpdateList"/> was set. A rebuild makes a new
    /// list, so a list being walked by an outer dispatch stays as it was.
    /// </summary>
    public List<IController> controllers
    {
        get
        {
            if (isNeedUpdateList)
            {
                var rebuilt = new List<IController>(controllersObjects.Count);
                for (int i = 0; i < controllersObjects.Count; i++)
                {
                    GameObject? go = controllersObjects[i];
                    if (go.Exists() && go.GetComponent<IController>() is { } controller)
                    {
                        rebuilt.Add(controller);
                    }
                }

                controllers = rebuilt;
                isNeedUpdateList = false;
            }

            return __controllers;
        }

        private set => __controllers = value;
    }

    /// <summary>Sets <see cref="__editor_name"/> to the state's name, followed by a "(MODIFIED)" mark when asked.</summary>
    public void UpdateEditorName(bool isArrayModified)
    {
        __editor_name = string.Format(CultureInfo.InvariantCulture, "{0}{1}", gameState, isArrayModified ? "          (MODIFIED)" : "");
    }
}
