/*
 * Keeps a selection among power-up slots, spends from the bound inventory and animates the panel
 * that holds them. SetInventory has to run first: it subscribes to the inventory, lays out the
 * slots and puts everything in the closed state. Opening and closing go through EnterStage, which
 * sets the stage and its clock; Update then calls Animate while redrawing is set, and Animate
 * moves on to the next stage or ends the run. Clicks, keys and the use button meet in
 * OnSlotClickedCallback and UsePowerUp, which share selectedSlot and useButtonState. Counts and
 * locks arrive through UpdateInventory and UpdateInventoryBlocked, while touches stop or restart
 * the auto-close routine through ResetAutoClose.
 */
using System.Collections;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Routines;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Hud;

/// <summary>
/// The power-up drawer: a fan of slots, one per collectible kind of the pool, around a use button. It opens in
/// two stages (a shape grows, then the slots fade in while the shape fades out) and closes in reverse, and it
/// closes by itself <see cref="autoCloseDelay"/> seconds after the last touch. The player selects a slot and
/// presses the use button to spend one; a blocked kind's slot turns red and the use button waits. On the desktop
/// the number keys 1 to 6 spend the slot of the same rank while the game runs, and while the drawer is open the
/// arrow keys move the selection and Enter uses it.
/// The component sits on an object that stays active; <see cref="drawerRoot"/> is what shows and hides.
/// </summary>
public sealed class Drawer : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Opening runs OpenBorderShape then Open; closing runs Close then CloseBorderShape. The last
    /// stage stays recorded after a run ends, so redrawing has to be read with it to know whether
    /// anything is moving.
    /// </summary>
    public enum AnimState
    {
        OpenBorderShape = 0,
        Open = 1,
        Close = 2,
        CloseBorderShape = 3,
    }

    /// <summary>
    /// Active is the state in which UsePowerUp agrees to spend. None is recorded without touching
    /// the button's look.
    /// </summary>
    public enum UseButtonState
    {
        None = 0,
        AwaitingSelection = 1,
        Active = 2,
        Locked = 3,
    }

    public const string LockedUseMessage = "Tried to use power up during locked";

    /// <summary>
    /// Number of digit keys polled in Update; UseSlotByKey ignores a rank that has no slot in use,
    /// so a smaller pool needs no change here.
    /// </summary>
    public const int KeySlots = 6;

    /// <summary>
    /// Filled from the front by BuildSlots, so the index is also the number key's rank. A kind
    /// beyond the end of the list gets no slot.
    /// </summary>
    public List<DrawerSlot> slots = [];
    public float slotRadius = 3f;

    /// <summary>The shape that grows before the slots appear; its image is looked up when the drawer is created.</summary>
    public RectTransform? drawerAnimatorShape;

    /// <summary>What the drawer shows and hides: the slots, the use button and their fade group.</summary>
    public RectTransform? drawerRoot;

    public CustomButton? buttonUse;
    public Text? buttonUseText;
    public Sound? drawerSpawn;
    public Sound? bonusUse;
    public Sound? bonusSelect;

    /// <summary>Template of the description bubble a held slot shows; none shows no bubble.</summary>
    public ObjectTemplate? tooltipTemplate;

    /// <summary>Where a held slot's bubble sits from the drawer's centre; none puts it just beyond its slot.</summary>
    public Vector2? tooltipOffset;

    public Inventory? inventory;
    public PowerUpArray? powerUpArray;
    /// <summary>
    /// Insertion order is the pool's order and matches the order of slots; SelectNext relies on it
    /// by walking the entries by index.
    /// </summary>
    public readonly OrderedDictionary<PowerUpType, DrawerSlot> spawnedItems = [];

    /// <summary>
    /// Counted in seconds from the moment ResetAutoClose arms the routine, so a new touch starts
    /// the full delay again.
    /// </summary>
    public float autoCloseDelay = 3f;
    /// <summary>
    /// Seconds for one stage, so a full opening or closing takes about twice this. Zero or less
    /// makes a stage finish in a single Animate call.
    /// </summary>
    public float animationDuration = 0.1f;
    /// <summary>
    /// Seconds spent in the current stage. EnterStage may start it above zero when it interrupts a
    /// running animation.
    /// </summary>
    public float timeAnimation;
    /// <summary>
    /// True while a stage is running; Update calls Animate only then.
    /// </summary>
    public bool redrawing;
    public AnimState animState = AnimState.Close;
    /// <summary>
    /// The state being headed for, not the one reached: it changes as the animation starts.
    /// IsFullyClosed therefore also checks redrawing.
    /// </summary>
    public bool isOpen;
    /// <summary>
    /// Last opacity given to the slots and use button. Animate tests it to end a stage, and
    /// EnterStage uses it to resume a fade part-way.
    /// </summary>
    public float currentAlphaDrawer;
    public float currentAlphaAnimator;
    /// <summary>
    /// Full size of the growing shape, taken in Awake from this object's own scale.
    /// </summary>
    public Vector3 openedSize = Vector3.One;
    /// <summary>
    /// Null when nothing is selected. ShowCount clears it when the selected kind runs out.
    /// </summary>
    public DrawerSlot? selectedSlot;
    public UseButtonState useButtonState = UseButtonState.AwaitingSelection;

    public Color unAvailableColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color unSelectedColor = new(0f, 1f, 1f, 1f);
    public Color selectedColor = new(1f, 0.6470588f, 0f, 1f);
    public Color blockedColor = new(1f, 0f, 0f, 1f);

    /// <summary>Whether the number keys may spend now; the default asks the game (running, not paused, not ended).</summary>
    public Func<bool>? keysAllowed;

    /// <summary>
    /// The pending automatic close, or null when none is armed.
    /// </summary>
    public Routine? closeRoutine;

    private Image? shapeImage;
    private CanvasGroup? fadeGroup;
    private Image? useImage;
    /// <summary>
    /// Whether the handlers are attached to the current inventory, so Unbind detaches them once.
    /// </summary>
    private bool bound;

    /// <summary>Raised at the end of the opening animation.</summary>
    public event Action? onDrawerOpened;

    /// <summary>Raised at the end of the closing animation.</summary>
    public event Action? onDrawerClosed;

    /// <summary>Whether the drawer is closed and idle (its closing animation finished, or never opened).</summary>
    public bool IsFullyClosed => !isOpen && !redrawing;

    /// <summary>
    /// Can be called again to change inventory or pool. It jumps straight to the closed state with
    /// no animation and without raising onDrawerClosed.
    /// </summary>
    public void SetInventory(Inventory inv, PowerUpArray? array)
    {
        // Has to come before the field is overwritten, since Unbind detaches from the inventory
        // the field still holds.
        Unbind();
        inventory = inv;
        powerUpArray = array;
        inv.onInventoryChanged += UpdateInventory;
        inv.onPowerUpBlockedChanged += UpdateInventoryBlocked;
        bound = true;
        // The alpha and visibility calls below loop over spawnedItems, so the slots must be
        // assigned first.
        BuildSlots();
        isOpen = false;
        redrawing = false;
        animState = AnimState.CloseBorderShape;
        SetDrawerAlpha(0f);
        SetSlotsShown(false);
        drawerRoot?.SceneObject.SetActive(false);
        if (shapeImage != null)
        {
            shapeImage.Color = Color.White with { A = 0f };
        }
        if (drawerAnimatorShape != null)
        {
            drawerAnimatorShape.LocalScale = Vector3.Zero;
            drawerAnimatorShape.SceneObject.SetActive(false);
        }
        SetUseButtonState(UseButtonState.AwaitingSelection);
        selectedSlot = null;
        // BuildSlots left the counts at zero, so the stored ones are applied by hand here; isOpen
        // is already false, which keeps the slots hidden.
        UpdateInventory(inv.powerUpStored);
    }

    /// <summary>
    /// Goes by isOpen, so a call during an animation reverses it instead of waiting for its end.
    /// </summary>
    public void ToggleDrawer()
    {
        AudioSystem.Play(drawerSpawn);
        if (isOpen)
        {
            CloseDrawer();
        }
        else
        {
            ExpandDrawer();
        }
    }

    /// <summary>
    /// Does nothing when already closed or closing; otherwise a repeated call would start the
    /// closing stage over.
    /// </summary>
    public void CollapseDrawer()
    {
        if (isOpen)
        {
            CloseDrawer();
        }
    }

    /// <summary>
    /// Arms no timer itself. The countdown starts with ExpandDrawerSetAutoClose, a selection or the
    /// release of a touch.
    /// </summary>
    public void ExpandDrawer()
    {
        isOpen = true;
        EnterStage(AnimState.OpenBorderShape);
    }

    /// <summary>
    /// Restarts the countdown of a drawer that is already open; it does not open one.
    /// </summary>
    public void ExpandDrawerSetAutoClose() => ResetAutoClose(true);

    /// <summary>
    /// Reached from the use button, Enter and the number keys. It works with the drawer closed too,
    /// as a number key may spend without opening it.
    /// </summary>
    public void UsePowerUp()
    {
        if (useButtonState != UseButtonState.Active || selectedSlot == null || inventory == null)
        {
            return;
        }
        DrawerSlot slot = selectedSlot;
        if (slot.IsLocked())
        {
            Log.Info(LockedUseMessage);
            return;
        }
        buttonUse?.particleGenerator?.SetColor(selectedColor);
        // Read before the removal, because an inventory update may clear the selection.
        PowerUpType type = slot.GetPowerUpType();
        Log.Info($"Powerup use : {type}");
        inventory.RemovePowerUp(type);
        // Looks at the field again, not at the local slot: if the removal runs UpdateInventory,
        // ShowCount may have cleared the selection or set the button back to waiting. With stock
        // left, the selection and button are restored for another use.
        if (selectedSlot != null && selectedSlot.GetCount() > 0)
        {
            selectedSlot.SetState(DrawerSlot.SlotState.Selected);
            SetUseButtonState(selectedSlot.IsLocked() ? UseButtonState.Locked : UseButtonState.Active);
        }
        AudioSystem.Play(bonusUse);
        if (isOpen)
        {
            CloseDrawer();
        }
    }

    /// <summary>Spends one of the kind in the slot of this rank (0 for key 1), as a selection and the use button would.</summary>
    public void UseSlotByKey(int rank)
    {
        if (rank < 0 || rank >= slots.Count || !IsBound(slots[rank]))
        {
            return;
        }
        DrawerSlot slot = slots[rank];
        if (slot.GetCount() <= 0)
        {
            return;
        }
        if (slot.IsLocked())
        {
            Log.Info(LockedUseMessage);
            return;
        }
        // A click on the slot already selected would deselect it, and UsePowerUp would then find
        // nothing to spend.
        if (selectedSlot != slot)
        {
            OnSlotClickedCallback(slot);
        }
        UsePowerUp();
    }

    /// <summary>
    /// Handles the inventory's change event and is also called once by SetInventory. Kinds without
    /// a slot are skipped by ShowCount.
    /// </summary>
    public void UpdateInventory(IReadOnlyDictionary<PowerUpType, int> content)
    {
        if (inventory == null)
        {
            return;
        }
        // The inventory hands its ordered dictionary: its own enumerator does not box, the interface's does.
        if (content is OrderedDictionary<PowerUpType, int> ordered)
        {
            foreach (KeyValuePair<PowerUpType, int> p in ordered)
            {
                ShowCount(p.Key, p.Value);
            }
        }
        else
        {
            foreach ((PowerUpType type, int n) in content)
            {
                ShowCount(type, n);
            }
        }
        // Covers slots whose kind is absent from the content, which the loop above did not reach.
        SetSlotsShown(isOpen);
    }

    /// <summary>
    /// Zero or less makes the slot unavailable and drops its selection; a positive count shows it
    /// unselected, or selected if it is the current choice.
    /// </summary>
    private void ShowCount(PowerUpType type, int n)
    {
        if (!spawnedItems.TryGetValue(type, out DrawerSlot? slot))
        {
            return;
        }
        slot.SetCount(n);
        slot.SceneObject.SetActive(isOpen);
        if (n <= 0)
        {
            if (selectedSlot == slot)
            {
                selectedSlot = null;
            }
            slot.SetState(DrawerSlot.SlotState.UnAvailable);
            SetUseButtonState(UseButtonState.AwaitingSelection);
        }
        else
        {
            slot.SetState(DrawerSlot.SlotState.UnSelected);
            if (selectedSlot == slot)
            {
                slot.SetState(DrawerSlot.SlotState.Selected);
                SetUseButtonState(slot.IsLocked() ? UseButtonState.Locked : UseButtonState.Active);
            }
        }
    }

    /// <summary>
    /// Keeps the use button in step when the blocked kind is the selected one, then passes the lock
    /// to that kind's slot.
    /// </summary>
    public void UpdateInventoryBlocked(PowerUpType type, bool isBlocked)
    {
        if (selectedSlot != null && selectedSlot.GetPowerUpType() == type)
        {
            SetUseButtonState(isBlocked ? UseButtonState.Locked : UseButtonState.Active);
        }
        if (spawnedItems.TryGetValue(type, out DrawerSlot? slot))
        {
            slot.SetLocked(isBlocked);
        }
    }

    /// <summary>
    /// Acts as a toggle: clicking the selected kind deselects it. SelectNext and UseSlotByKey also
    /// come through here, so keys and touches follow the same path.
    /// </summary>
    public void OnSlotClickedCallback(DrawerSlot slot)
    {
        if (selectedSlot != null && selectedSlot.GetPowerUpType() == slot.GetPowerUpType())
        {
            selectedSlot.SetState(DrawerSlot.SlotState.UnSelected);
            selectedSlot = null;
            SetUseButtonState(UseButtonState.AwaitingSelection);
            return;
        }
        selectedSlot?.SetState(DrawerSlot.SlotState.UnSelected);
        if (slot.GetCount() <= 0)
        {
            return;
        }
        selectedSlot = slot;
        slot.SetState(DrawerSlot.SlotState.Selected);
        SetUseButtonState(UseButtonState.Active);
        AudioSystem.Play(bonusSelect);
        if (slot.IsLocked())
        {
            SetUseButtonState(UseButtonState.Locked);
        }
        // A number key can select while the drawer is closed, and then there is no countdown to
        // restart.
        if (isOpen)
        {
            ResetAutoClose(true);
        }
    }

    public void SetUseButtonState(UseButtonState s)
    {
        useButtonState = s;
        (bool waiting, bool enabled, Color background, string caption) = s switch
        {
            UseButtonState.AwaitingSelection => (false, false, unSelectedColor, "?"),
            UseButtonState.Active => (false, true, selectedColor, "USE"),
            UseButtonState.Locked => (true, false, blockedColor, "X"),
            _ => (false, false, default, ""),
        };
        if (s == UseButtonState.None)
        {
            // Only the recorded state changes; the button and caption keep what they had.
            return;
        }
        if (buttonUse != null)
        {
            buttonUse.SetPowerUseWaitingMode(waiting);
            buttonUse.ToggleEnable(enabled);
            buttonUse.SetBackgroundColor(background);
        }
        buttonUseText?.SetText(caption);
    }

    /// <summary>Stops the automatic close; with keep, and the drawer shown, arms a new one.</summary>
    public void ResetAutoClose(bool keep)
    {
        // The old routine is stopped before a new one is armed, so two countdowns never run
        // together.
        if (closeRoutine != null)
        {
            StopRoutine(closeRoutine);
            closeRoutine = null;
        }
        if (keep && isOpen && SceneObject.ActiveInHierarchy)
        {
            closeRoutine = StartRoutine(AutoClose());
        }
    }

    /// <summary>
    /// Holding a finger down suspends the countdown; OnPointerUp starts a fresh one.
    /// </summary>
    public bool OnPointerDown(PointerEventData eventData)
    {
        if (isOpen)
        {
            ResetAutoClose(false);
        }
        return true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (isOpen)
        {
            ResetAutoClose(true);
        }
    }

    /// <summary>
    /// Finds the components that the fades write to. Until it has run, those writes are skipped
    /// because the fields are null.
    /// </summary>
    protected override void Awake()
    {
        openedSize = GetComponent<RectTransform>()?.LocalScale ?? Vector3.One;
        if (drawerAnimatorShape != null)
        {
            shapeImage = drawerAnimatorShape.GetComponent<Image>();
        }
        if (drawerRoot != null)
        {
            fadeGroup = drawerRoot.GetComponent<CanvasGroup>();
        }
        useImage = buttonUse?.GetComponent<Image>();
        if (buttonUse != null)
        {
            buttonUse.onDown += OnUseDown;
            buttonUse.onUp += OnUseUp;
        }
    }

    /// <summary>
    /// The pause event belongs to the type, not to an instance, so it must be released in OnDisable
    /// or a disabled drawer would still be called.
    /// </summary>
    protected override void OnEnable() => GameManager.OnPauseTriggered += OnPauseTriggered;

    protected override void OnDisable() => GameManager.OnPauseTriggered -= OnPauseTriggered;

    // A pause (the player's, or the window losing the focus) folds the drawer away under the pause window.
    private void OnPauseTriggered(bool paused)
    {
        if (paused)
        {
            CollapseDrawer();
        }
    }

    protected override void OnDestroy()
    {
        Unbind();
        if (buttonUse != null)
        {
            buttonUse.onDown -= OnUseDown;
            buttonUse.onUp -= OnUseUp;
        }
    }

    protected override void Update()
    {
        if (redrawing)
        {
            Animate(Clock.Frame.DeltaTime);
        }
        if (spawnedItems.Count > 0 && KeysAllowed())
        {
            for (int i = 0; i < KeySlots; i++)
            {
                // Depends on the digit keys having consecutive values: i = 2 tests the key for 3.
                // The lowest pressed digit wins, and the return limits this to one use per frame.
                if (InputSystem.GetKeyDown(Key.Digit1 + i))
                {
                    UseSlotByKey(i);
                    return;
                }
            }
            if (isOpen)
            {
                OpenDrawerKeys();
            }
        }
    }

    // While open: the arrows move the selection round the fan (right and down to the next slot, left and up to the
    // one before), Enter uses the selected slot.
    private void OpenDrawerKeys()
    {
        // Opposite arrows in the same frame cancel out to zero, and then Enter is tested instead.
        int step = (InputSystem.GetKeyDownOrRepeat(Key.Right) || InputSystem.GetKeyDownOrRepeat(Key.Down) ? 1 : 0)
            - (InputSystem.GetKeyDownOrRepeat(Key.Left) || InputSystem.GetKeyDownOrRepeat(Key.Up) ? 1 : 0);
        if (step != 0)
        {
            SelectNext(step);
        }
        else if (InputSystem.GetKeyDown(Key.Enter))
        {
            UsePowerUp();
        }
    }

    /// <summary>Selects the next slot holding something in fan order (or the one before, for a negative step).</summary>
    public void SelectNext(int step)
    {
        int n = spawnedItems.Count;
        if (n == 0)
        {
            return;
        }
        int from = -1;
        for (int i = 0; i < n; i++)
        {
            if (spawnedItems.GetAt(i).Value == selectedSlot)
            {
                from = i;
            }
        }
        // Only the sign of the step counts, so 3 moves like 1, and zero counts as backwards.
        int dir = step > 0 ? 1 : -1;
        // With no selection the start lies just outside the list: -1 going forward lands on 0, and
        // n going back lands on n - 1.
        int at = from < 0 ? (dir > 0 ? -1 : n) : from;
        for (int k = 0; k < n; k++)
        {
            // The second addition of n keeps the remainder positive: with n = 6, going back from 0
            // gives -1, then 5.
            at = ((at + dir) % n + n) % n;
            DrawerSlot slot = spawnedItems.GetAt(at).Value;
            if (slot.GetCount() > 0)
            {
                // The loop comes back to the starting slot last. If that is the only one with
                // stock it stays selected, since a click would deselect it.
                if (slot != selectedSlot)
                {
                    OnSlotClickedCallback(slot);
                }
                return;
            }
        }
    }

    private void OnUseDown() => ResetAutoClose(false);

    private void OnUseUp()
    {
        // Rearmed before the use is tried, so a refused use leaves the countdown running; a
        // successful one closes the drawer and cancels it.
        if (isOpen)
        {
            ResetAutoClose(true);
        }
        UsePowerUp();
    }

    private bool KeysAllowed()
    {
        // A supplied check replaces all the tests below; it is not combined with them.
        if (keysAllowed != null)
        {
            return keysAllowed();
        }
        GameManager? game = GameManager.Current;
        if (game == null || game.EndDelivered || game.isTimePaused
            || GameStateManager.Instance?.endGameRequested == true)
        {
            return false;
        }
        if (GameUIController.Instance is { IsInPause: true } or { IsPowerUpInputLocked: true })
        {
            return false;
        }
        // A bonus taken mid-turn would count the player's turn as one of its own, or freeze it half-way.
        if (InputSystem.GetMouseButton(0) || game.cubeInputManager?.FaceRotator is { IsRotating: true } or { IsSnapping: true })
        {
            return false;
        }
        return true;
    }

    /// <summary>
    /// Comparing the slot as well as the kind rules out an unused slot whose stored kind happens to
    /// match one in use.
    /// </summary>
    private bool IsBound(DrawerSlot slot) => spawnedItems.TryGetValue(slot.GetPowerUpType(), out DrawerSlot? s) && s == slot;

    private void BuildSlots()
    {
        spawnedItems.Clear();
        if (powerUpArray == null)
        {
            return;
        }
        int i = 0;
        var colours = new Dictionary<DrawerSlot.SlotState, Color>
        {
            [DrawerSlot.SlotState.UnAvailable] = unAvailableColor,
            [DrawerSlot.SlotState.UnSelected] = unSelectedColor,
            [DrawerSlot.SlotState.Selected] = selectedColor,
        };
        foreach (PowerUp p in powerUpArray.powerUpList)
        {
            // A kind listed twice gets one slot, from its first collectible entry.
            if (!p.collectible || spawnedItems.ContainsKey(p.type))
            {
                continue;
            }
            if (i >= slots.Count)
            {
                Log.Warning($"Drawer: no slot left for {p.type}; the scene data has {slots.Count}.");
                break;
            }
            DrawerSlot slot = slots[i];
            i++;
            spawnedItems[p.type] = slot;
            slot.SetSpriteContent(p.texture != null ? new Sprite(p.texture, name: p.name) : null);
            slot.SetCount(0);
            // The index was already raised, so the first slot sits at -60 degrees, the second at 0
            // and the sixth at 240. A seventh would land on the first at 300.
            float b = i * 60f - 120f;
            float rad = b * MathF.PI / 180f;
            slot.SetAnchorPosition(MathF.Cos(rad) * slotRadius, MathF.Sin(rad) * slotRadius);
            slot.SetLocalRotation(b - 90f);
            slot.SetStateColorMap(colours, Color.White, blockedColor);
            slot.isLocked = false;
            slot.SetState(DrawerSlot.SlotState.UnAvailable);
            slot.SetPowerUpType(p.type);
            // Removing before adding leaves one subscription per slot even if it was attached
            // already; a doubled click handler would select and at once deselect.
            slot.onClick -= OnSlotClickedCallback;
            slot.onClick += OnSlotClickedCallback;
            slot.onTouch -= OnSlotTouch;
            slot.onTouch += OnSlotTouch;
            SetTooltip(slot, p);
        }
        // Slots the pool does not use stay hidden.
        for (int k = i; k < slots.Count; k++)
        {
            slots[k].SceneObject.SetActive(false);
        }
    }

    private void SetTooltip(DrawerSlot slot, PowerUp p)
    {
        ToolTipSpawner? spawner = slot.GetComponent<ToolTipSpawner>();
        if (spawner == null)
        {
            if (tooltipTemplate == null)
            {
                return;
            }
            spawner = slot.SceneObject.AddComponent<ToolTipSpawner>();
        }
        // A spawner already on the slot keeps its own template; the drawer's fills in only when
        // there is none.
        spawner.tooltipTemplate ??= tooltipTemplate;
        spawner.tooltipText = string.IsNullOrEmpty(p.description) ? p.name : p.description;
        if (tooltipOffset is Vector2 fixedOffset)
        {
            spawner.tooltipOffset = fixedOffset;
            return;
        }
        // Outside the fan, beyond its slot, so the finger does not hide it.
        Vector2 at = slot.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        float len = at.Length();
        // Pushes the bubble out along the slot's direction by 0.9 of the radius: at distance 3
        // with radius 3 the factor is 5.7 / 3 = 1.9, giving 5.7. A slot at the centre has no
        // direction, so its bubble goes along the Y axis.
        spawner.tooltipOffset = len > 1e-3f ? at * ((len + slotRadius * 0.9f) / len) : new Vector2(0f, slotRadius);
    }

    private void OnSlotTouch(bool down)
    {
        if (isOpen)
        {
            ResetAutoClose(!down);
        }
    }

    /// <summary>
    /// Detaches from the inventory and from all slots, used or not; removing a handler that is not
    /// attached does nothing.
    /// </summary>
    private void Unbind()
    {
        if (inventory != null && bound)
        {
            inventory.onInventoryChanged -= UpdateInventory;
            inventory.onPowerUpBlockedChanged -= UpdateInventoryBlocked;
        }
        bound = false;
        foreach (DrawerSlot slot in slots)
        {
            slot.onClick -= OnSlotClickedCallback;
            slot.onTouch -= OnSlotTouch;
        }
    }

    private IEnumerator AutoClose()
    {
        yield return new WaitForSeconds(autoCloseDelay);
        // Cleared first, because CloseDrawer calls ResetAutoClose, which would otherwise stop the
        // routine that is running this code.
        closeRoutine = null;
        if (isOpen)
        {
            CloseDrawer();
        }
    }

    private void CloseDrawer()
    {
        isOpen = false;
        EnterStage(AnimState.Close);
        ResetAutoClose(false);
    }

    /// <summary>
    /// Starts a stage and its clock, and switches on what the stage needs. The previous stage and
    /// running flag are read before they are overwritten, as the takeover below depends on them.
    /// </summary>
    private void EnterStage(AnimState stage)
    {
        AnimState from = animState;
        bool wasRunning = redrawing;
        animState = stage;
        timeAnimation = 0f;
        redrawing = true;
        // A close during the opening (or an opening during the close) takes over from where the other stage got to.
        if (wasRunning && stage == AnimState.Close && from is AnimState.OpenBorderShape or AnimState.Open)
        {
            // Picks the time at which the closing fade has the present opacity: at 0.4 with 0.1
            // seconds it starts at 0.06, and 1 - 0.6 is 0.4 again. If the slots had not begun to
            // appear, the fade is over on the next frame.
            timeAnimation = (1f - currentAlphaDrawer) * animationDuration;
        }
        else if (wasRunning && stage == AnimState.OpenBorderShape && from is AnimState.CloseBorderShape && drawerAnimatorShape != null
                 && openedSize.LengthSquared() > 0f)
        {
            // Turns the present size into elapsed time: a shape at half its full size with 0.1
            // seconds starts at 0.05, so growth goes on from there.
            timeAnimation = drawerAnimatorShape.LocalScale.Length() / openedSize.Length() * animationDuration;
        }
        switch (stage)
        {
            case AnimState.OpenBorderShape:
                drawerRoot?.SceneObject.SetActive(true);
                if (drawerAnimatorShape != null)
                {
                    drawerAnimatorShape.SceneObject.SetActive(true);
                }
                SetAnimatorAlpha(1f);
                break;
            case AnimState.Open:
                SetSlotsShown(true);
                break;
            case AnimState.CloseBorderShape:
                if (drawerAnimatorShape != null)
                {
                    drawerAnimatorShape.SceneObject.SetActive(true);
                }
                break;
        }
    }

    /// <summary>One frame of the running stage.</summary>
    public void Animate(float deltaTime)
    {
        timeAnimation += deltaTime;
        // Clamped so that a long frame ends the stage exactly at 1. Time left over is dropped, as
        // the next stage starts its own clock.
        float t = animationDuration > 0f ? Math.Clamp(timeAnimation / animationDuration, 0f, 1f) : 1f;
        switch (animState)
        {
            case AnimState.OpenBorderShape:
            {
                Vector3 scale = openedSize * t;
                SetShapeScale(scale);
                if ((scale - openedSize).Length() <= 0.01f)
                {
                    SetShapeScale(openedSize);
                    SetSlotsShown(true);
                    EnterStage(AnimState.Open);
                }
                break;
            }
            case AnimState.Open:
                SetDrawerAlpha(t);
                SetAnimatorAlpha(1f - t);
                if (currentAlphaDrawer >= 1f && currentAlphaAnimator <= 0.01f)
                {
                    SetAnimatorAlpha(0f);
                    SetUseAlpha(1f);
                    if (drawerAnimatorShape != null)
                    {
                        drawerAnimatorShape.SceneObject.SetActive(false);
                    }
                    // Cleared before the event, so a handler that closes the drawer can start a
                    // new animation without having its flag overwritten.
                    redrawing = false;
                    onDrawerOpened?.Invoke();
                }
                break;
            case AnimState.Close:
            {
                SetDrawerAlpha(1f - t);
                float third = animationDuration > 0f ? Math.Clamp(timeAnimation / (animationDuration / 3f), 0f, 1f) : 1f;
                SetAnimatorAlpha(third);
                // The slots are hidden here, but drawerRoot stays active until the shape has
                // finished shrinking.
                if (currentAlphaDrawer <= 0.01f)
                {
                    SetAnimatorAlpha(1f);
                    SetUseAlpha(0f);
                    SetSlotsShown(false);
                    EnterStage(AnimState.CloseBorderShape);
                }
                break;
            }
            case AnimState.CloseBorderShape:
            {
                Vector3 scale = openedSize * (1f - t);
                SetShapeScale(scale);
                if (scale.Length() <= 0.01f)
                {
                    SetShapeScale(Vector3.Zero);
                    if (drawerAnimatorShape != null)
                    {
                        drawerAnimatorShape.SceneObject.SetActive(false);
                    }
                    drawerRoot?.SceneObject.SetActive(false);
                    // As after opening, the flag is cleared before the event so that a handler may
                    // reopen the drawer, and IsFullyClosed is already true for it.
                    redrawing = false;
                    onDrawerClosed?.Invoke();
                }
                break;
            }
        }
    }

    private void SetShapeScale(Vector3 scale)
    {
        if (drawerAnimatorShape != null)
        {
            drawerAnimatorShape.LocalScale = scale;
        }
    }

    /// <summary>
    /// Sets the group and also each slot and the use button; slots not assigned to a kind are left
    /// alone.
    /// </summary>
    private void SetDrawerAlpha(float a)
    {
        currentAlphaDrawer = a;
        if (fadeGroup != null)
        {
            fadeGroup.Alpha = a;
        }
        foreach (DrawerSlot slot in spawnedItems.Values)
        {
            slot.SetAlpha(a);
        }
        SetUseAlpha(a);
    }

    private void SetUseAlpha(float a)
    {
        if (useImage != null)
        {
            useImage.Color = useImage.Color with { A = a };
        }
        if (buttonUseText != null)
        {
            buttonUseText.Color = buttonUseText.Color with { A = a };
        }
    }

    private void SetAnimatorAlpha(float a)
    {
        currentAlphaAnimator = a;
        if (shapeImage != null)
        {
            shapeImage.Color = Color.White with { A = a };
        }
    }

    /// <summary>
    /// Switches the assigned slots only; BuildSlots has already hidden the spare ones.
    /// </summary>
    private void SetSlotsShown(bool shown)
    {
        foreach (DrawerSlot slot in spawnedItems.Values)
        {
            slot.SceneObject.SetActive(shown);
        }
    }
}
