using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.LevelObjects;

/// <summary>A one-shot zone: hides what it names at the start and shows it when the player first walks in.</summary>
public sealed class Activator : Component
{
    public List<Transform> activate = new();
    public bool isActive;

    public override void Start()
    {
        foreach (var t in activate)
            if (t.IsAlive()) t.gameObject.SetActive(false);
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (activate.Count == 0 || other == null || other.gameObject.Tag != GameTags.Player) return;
        isActive = true;
        foreach (var t in activate)
            if (t.IsAlive()) t.gameObject.SetActive(true);
        var box = GetComponent<BoxCollider2D>();
        if (box != null) box.enabled = false;
    }
}
