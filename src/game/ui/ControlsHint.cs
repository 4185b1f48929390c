using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;

namespace Roomfire.Game.UI;

/// <summary>
/// The controls line at the bottom of the first levels: shown from the start, it fades a little after the
/// player first moves (or after <see cref="longest"/> seconds); later levels never show it.
/// </summary>
public sealed class ControlsHint : Component
{
    /// <summary>The levels (codes) that show the hint.</summary>
    public List<string> levels = new();
    public float afterMove = 2f;
    public float longest = 20f;
    public float fadeSeconds = 1f;
    public float moveDistance = 16f;
    [NoCopy] private UIText? text;
    [NoCopy] private float baseAlpha = 1f;
    [NoCopy] private float shownFor, fadeFrom = -1f;
    [NoCopy] private Vector3? startAt;

    public override void Start()
    {
        text = GetComponent<UIText>();
        if (text != null) baseAlpha = text.color.a;
        if (!levels.Contains(Scenes.ActiveName)) gameObject.SetActive(false);
    }

    public override void Update()
    {
        shownFor += Time.deltaTime;
        if (fadeFrom < 0f)
        {
            if (Moved()) fadeFrom = shownFor + afterMove;
            else if (shownFor >= longest) fadeFrom = shownFor;
            return;
        }
        float k = 1f - Math.Clamp((shownFor - fadeFrom) / fadeSeconds, 0f, 1f);
        if (text != null) text.color = new Color(text.color.r, text.color.g, text.color.b, baseAlpha * k);
        if (k <= 0f) gameObject.SetActive(false);
    }

    /// <summary>The player has walked a little way from where he was first seen.</summary>
    private bool Moved()
    {
        var cm = CharacterMaster.cm;
        if (!cm.IsAlive() || cm!.players.Count == 0) return false;
        var root = GameMaster.SearchCharacter(cm.players[0].transform);
        if (root == null) return false;
        startAt ??= root.Position;
        return Vector3.Distance(root.Position, startAt.Value) > moveDistance;
    }
}
