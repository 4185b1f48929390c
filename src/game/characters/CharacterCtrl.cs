using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Characters;

/// <summary>
/// The player's input: keyboard axes, or the touch joystick when the keys are idle, into <see cref="CharacterMove"/>
/// every frame; Q toggles manual aiming, in which holding the pointer aims (and fires) at the pointed spot.
/// </summary>
public sealed class CharacterCtrl : Component
{
    [NoCopy] private Character? character;
    [NoCopy] private CharacterMove? characterMove;
    public static JoystickPad? jWalk;
    private float horizontal, vertical;
    public bool ctrl = true;
    public Vector3 shootPoint;
    public SceneObject? shootObject;
    [NoCopy] private Transform? shootClone;
    public bool isShoot;
    private bool isManualShooting;
    [NoCopy] private bool padAiming;
    [NoCopy] private CharacterData? data;

    public bool IsManualShooting => isManualShooting;

    public override void Start()
    {
        character = GetComponent<Character>();
        characterMove = GetComponent<CharacterMove>();
        data = GetComponent<CharacterData>();
        if (shootObject != null)
        {
            shootClone = SceneObject.Instantiate(shootObject, Vector3.Zero).transform;
            shootClone.gameObject.SetActive(false);
        }
        // A player that died in manual aiming left the pad hidden, where a tag search cannot find it: keep the
        // live pad, and show it, since every new player starts in automatic aiming.
        if (!jWalk.IsAlive()) jWalk = SceneObject.FindWithTag(GameTags.JoystickWalk)?.GetComponent<JoystickPad>();
        if (jWalk.IsAlive() && character != null && character.isPlayer) jWalk!.gameObject.SetActive(true);
    }

    public override void Update()
    {
        if (!ctrl || (data != null && !data.isAllive)) return;
        if (Input.GetKeyDown(Key.Q)) ChangeCtrlMode();
        if (isManualShooting) ManualShooting();
        Moving();
    }

    private void ChangeCtrlMode()
    {
        isManualShooting = !isManualShooting;
        if (jWalk.IsAlive()) jWalk!.gameObject.SetActive(!isManualShooting);
    }

    /// <summary>How far ahead of the character the pad's right stick puts the aim, in world units.</summary>
    public const float PadAimDistance = 140f;

    private void ManualShooting()
    {
        // The pad's right stick aims from the character and fires while it is pushed.
        var stick = Input.padRightStick;
        if (stick != Vector2.Zero)
        {
            var at = transform.Position + new Vector3(Vector2.Normalize(stick) * PadAimDistance, 0f);
            shootPoint = new Vector3(at.X, at.Y, 0f);
            if (shootClone.IsAlive())
            {
                shootClone!.Position = shootPoint;
                shootClone.gameObject.SetActive(true);
            }
            isShoot = true;
            padAiming = true;
            return;
        }
        if (padAiming)
        {
            padAiming = false;
            if (shootClone.IsAlive()) shootClone!.gameObject.SetActive(false);
            isShoot = false;
        }
        if (Input.GetMouseButton(0))
        {
            var cam = Camera.main;
            if (cam == null) return;
            var p = cam.ScreenToWorldPoint(Input.mousePosition);
            shootPoint = new Vector3(p.X, p.Y, 0f);
            if (shootClone.IsAlive())
            {
                shootClone!.Position = shootPoint;
                shootClone.gameObject.SetActive(true);
            }
            isShoot = true;
        }
        else if (Input.GetMouseButtonUp(0))
        {
            if (shootClone.IsAlive()) shootClone!.gameObject.SetActive(false);
            isShoot = false;
        }
    }

    private void Moving()
    {
        if (character == null || characterMove == null) return;
        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
        if (h != 0f || v != 0f)
        {
            horizontal = h;
            vertical = v;
        }
        else
        {
            horizontal = jWalk.IsAlive() ? jWalk!.Horizontal() : 0f;
            vertical = jWalk.IsAlive() ? jWalk!.Vertical() : 0f;
        }
        characterMove.Move(horizontal, vertical, character.runSpeed);
    }

    public override void OnDestroy()
    {
        if (shootClone.IsAlive()) SceneObject.Destroy(shootClone!.gameObject);
    }
}
