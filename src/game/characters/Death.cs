using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Characters;

/// <summary>
/// Drives a corpse: a short dying animation on the head, body and legs renderers, then the still pictures of the
/// dead character and a pool of blood growing under it. A corpse without given looks wears random ones.
/// </summary>
public sealed class Death : Component
{
    public const float PoolFullScale = 8f;

    public bool loop;
    [NoCopy] public CharSpritesHead? headSelected;
    [NoCopy] public CharSpritesBody? bodySelected = new();
    [NoCopy] public CharSpritesLegs? legsSelected;
    [NoCopy] public Sprite? headSprite;
    [NoCopy] public List<Sprite> headSpriteDeathAnim = new();
    public bool done;
    [NoCopy] public Sprite? bodySprite;
    [NoCopy] public List<Sprite> bodySpriteDeathAnim = new();
    [NoCopy] public Sprite? legsSprite;
    [NoCopy] public List<Sprite> legsSpriteDeathAnim = new();
    [NoCopy] public List<SceneObject> bloodPool = new();
    public SpriteRenderer? head, body, legs;
    public Transform? bloodPoint;
    public float tileTimer = 0.1f;
    public float tileCounter;
    public int num;
    /// <summary>The growing pool: a mark of the decal layer, or (for a template that is more than a picture) a copy.</summary>
    [NoCopy] public DecalId bloodPoolMark;
    [NoCopy] public Transform? bloodPoolClone;
    public float bloodPoolTimer = 0.01f;
    public float bloodPoolCounter;
    public bool bloodPoolInProcess;
    public float bloodPoolScaleStep = 0.2f;

    public override void Start()
    {
        if (GameMaster.gm.IsAlive()) bloodPool = GameMaster.gm!.bloodPool;
        bloodPoolCounter = bloodPoolTimer;
        var cm = CharacterMaster.cm;
        if (cm.IsAlive())
        {
            headSprite = SelectSpriteArray(cm!.head);
            bodySprite = SelectSpriteArray(cm.body);
            legsSprite = SelectSpriteArray(cm.legs);
        }
        if (body != null && bodySpriteDeathAnim.Count > 0) body.sprite = bodySpriteDeathAnim[0];
        tileCounter = 0f;
        if (Rng.Range(0, 2) == 1)
        {
            var s = transform.LocalScale;
            transform.LocalScale = new Vector3(s.X, -s.Y, s.Z);
        }
    }

    public static Sprite? SelectSprite(List<Sprite> sprites) => sprites.Count == 0 ? null : sprites[Rng.Range(0, sprites.Count)];

    public Sprite? SelectSpriteArray(List<CharSpritesHead> sets)
    {
        if ((headSelected == null || headSelected.head.Count == 0) && sets.Count > 0) headSelected = sets[Rng.Range(0, sets.Count)];
        if (headSelected == null) return null;
        headSpriteDeathAnim = headSelected.deathAnim;
        return SelectSprite(headSelected.death);
    }

    public Sprite? SelectSpriteArray(List<CharSpritesBody> sets)
    {
        if ((bodySelected == null || bodySelected.body.Count == 0) && sets.Count > 0) bodySelected = sets[Rng.Range(0, sets.Count)];
        if (bodySelected == null) return null;
        bodySpriteDeathAnim = bodySelected.deathAnim;
        return SelectSprite(bodySelected.death);
    }

    public Sprite? SelectSpriteArray(List<CharSpritesLegs> sets)
    {
        if ((legsSelected == null || legsSelected.legs.Count == 0) && sets.Count > 0) legsSelected = sets[Rng.Range(0, sets.Count)];
        if (legsSelected == null) return null;
        legsSpriteDeathAnim = legsSelected.deathAnim;
        return SelectSprite(legsSelected.death);
    }

    public override void Update()
    {
        BloodPoolScaler();
        if (done && !loop && !bloodPoolInProcess)
        {
            LayDown();
            return;
        }
        if (tileCounter > 0f)
        {
            tileCounter -= Time.deltaTime;
            return;
        }
        if (num < bodySpriteDeathAnim.Count)
        {
            tileCounter = tileTimer;
            Show(head, headSpriteDeathAnim, num);
            Show(body, bodySpriteDeathAnim, num);
            Show(legs, legsSpriteDeathAnim, num);
            num++;
            return;
        }
        if (loop)
        {
            done = false;
            tileCounter = tileTimer;
            ShowStills();
            num = 0;
            return;
        }
        if (done) return;
        done = true;
        tileCounter = tileTimer;
        ShowStills();
        BloodPool();
    }

    private static void Show(SpriteRenderer? r, List<Sprite> frames, int i)
    {
        // A shorter head or legs set keeps its last frame rather than fail.
        if (r != null && frames.Count > 0) r.sprite = frames[Math.Min(i, frames.Count - 1)];
    }

    private static Decals Decals => Engine.Current.Rendering.Decals;

    private void ShowStills()
    {
        if (head != null) head.sprite = headSprite;
        if (body != null) body.sprite = bodySprite;
        if (legs != null) legs.sprite = legsSprite;
    }

    /// <summary>
    /// Once the dying frames have played and the pool has grown, nothing about a corpse changes any more: its
    /// three pictures become marks of the decal layer, drawn just as they were, and the object goes, so corpses
    /// of an endless fight are bounded by the cap of marks as blood is. A corpse off the depth-0 plane, whose
    /// place among the sprites a mark could not keep, stays an object.
    /// </summary>
    private void LayDown()
    {
        if (transform.Position.Z != 0f) { enabled = false; return; }
        LayDown(legs);
        LayDown(body);
        LayDown(head);
        SceneObject.Destroy(gameObject);
    }

    private static void LayDown(SpriteRenderer? r)
    {
        if (r == null) return;
        Decals.LayDown(r);
    }

    private void BloodPool()
    {
        if (bloodPool.Count == 0) return;
        var at = bloodPoint != null ? bloodPoint.Position : transform.Position;
        var (mark, copy) = Marks.Leave(bloodPool[Rng.Range(0, bloodPool.Count)], at, 0f);
        bloodPoolMark = mark;
        bloodPoolClone = copy?.transform;
        Decals.SetScale(mark, Vector2.Zero);
        if (bloodPoolClone != null) bloodPoolClone.LocalScale = Vector3.Zero;
        bloodPoolInProcess = true;
    }

    private void BloodPoolScaler()
    {
        if (!bloodPoolInProcess) return;
        // A pool removed by someone else (or faded out past the cap of marks) ends the growth.
        bool isMark = Decals.IsLive(bloodPoolMark);
        if (!isMark && !bloodPoolClone.IsAlive()) { bloodPoolInProcess = false; return; }
        if (bloodPoolCounter > 0f)
        {
            bloodPoolCounter -= Time.deltaTime;
            return;
        }
        bloodPoolCounter = bloodPoolTimer;
        float x;
        if (isMark)
        {
            var s = Decals.TryGet(bloodPoolMark, out var m) ? new Vector2(m.scaleX, m.scaleY) : Vector2.Zero;
            Decals.SetScale(bloodPoolMark, new Vector2(s.X + bloodPoolScaleStep, s.Y + bloodPoolScaleStep));
            x = s.X + bloodPoolScaleStep;
        }
        else
        {
            var s = bloodPoolClone!.LocalScale;
            bloodPoolClone.LocalScale = new Vector3(s.X + bloodPoolScaleStep, s.Y + bloodPoolScaleStep, 1f);
            x = bloodPoolClone.LocalScale.X;
        }
        if (x >= PoolFullScale) bloodPoolInProcess = false;
    }
}
