/*
 * Runs the garage screen: it lists the items, previews them on both bus bodies, sells them and
 * stores the choices. OnEnable restores the stored look and then fills each list through Spawn,
 * SetLabel and Finish. A click runs the group's Choose method, which previews the item and either
 * stores it or opens a buy panel, and then records activeItemID. The Buy methods work on that id,
 * so an item must be pressed first; after payment they run the same Choose method again, which now
 * finds the item unlocked. SaveManager holds the stored choices, and the Reset methods read them
 * back to undo previews.
 */
using System.Globalization;
using Lintas.Game.Core;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Platform.Audio;
using Lintas.Platform.Storage;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>
/// The garage: the lobby's copy of the player's bus and its seven item lists (liveries, rims, horns, telolet
/// horns, front and rear bumpers, strobes) plus the two bodies. Pressing an item previews it on the lobby bus
/// at once; a free or bought item is also stored as the choice, a locked one shows its buy panel. A purchase
/// takes the money, stores the unlock flag and the choice in one save, so a killed game keeps all or none.
/// Previews of locked items last until another item of the group is pressed or the list is left.
/// </summary>
public sealed class LobbyBusManager : MonoBehaviour
{
    /// <summary>
    /// The live garage, which the static unlock lists below read; they come back empty while it is
    /// unset.
    /// </summary>
    public static LobbyBusManager? _Instance;

    // button templates (bumpers share one)
    public AccesoryButton? liveryButton, velgButton, klaksonButton, teloletButton, bumperButton, stroboButton;
    // list containers
    public Transform? liveryList, velgList, klaksonList, teloletList, fBumperList, rBumperList, stroboList;
    // one highlight frame per group
    public RectTransform? liveryOutline, velgOutline, klaksonOutline, teloletOutline, fBumpOutline, rBumpOutline, stroboOutline;

    // the lobby bus
    public GameObject? stroboObject, bodySHD;
    /// <summary>The SDD body, shown when <see cref="bodySHD"/> is hidden.</summary>
    public GameObject? bodySDD;
    public MeshFilter? frontBumper, rearBumper;
    /// <summary>
    /// The livery texture goes on both liveryMat and kacaMat; velgMat keeps its texture and only
    /// has its offset moved.
    /// </summary>
    public Material? liveryMat, kacaMat, velgMat;
    public StroboController? stroboController;
    /// <summary>The same parts on the SDD body, kept in step with the SHD ones.</summary>
    public MeshFilter? frontBumperSDD, rearBumperSDD;
    public GameObject? stroboObjectSDD;
    public StroboController? stroboControllerSDD;
    public Material? liveryMatSDD, kacaMatSDD, velgMatSDD;

    // item sources
    public Texture2D?[] livery = Array.Empty<Texture2D?>();
    /// <summary>Makes a livery texture the first time it is shown (they are large, so built on demand).</summary>
    public Func<int, Texture2D?>? liveryFactory;
    /// <summary>
    /// Its length sets the number of rim buttons; velgSprite may be shorter, and a rim without a
    /// sprite keeps the image its button came with.
    /// </summary>
    public Vector2[] velgOffset = Array.Empty<Vector2>();
    public Sprite?[] velgSprite = Array.Empty<Sprite?>();
    /// <summary>
    /// Indexed by item id from 0. The id -1 stands for no bumper and has no entry.
    /// </summary>
    public Mesh?[] bumperFront = Array.Empty<Mesh?>();
    public Mesh?[] bumperRear = Array.Empty<Mesh?>();
    /// <summary>
    /// These groups need no asset here, only a count: sounds are played by name and strobes chosen
    /// by number.
    /// </summary>
    public int klaksonsCount, teloletsCount, stroboCount;

    // panels shown next to the pressed item
    public GameObject? liveryBuyGO, velgBuyGo, klaksonBuyGO, teloletBuyGO, fBumperBuyGO, rBumperBuyGO, stroboBuyGO;
    /// <summary>
    /// teloletSetGO offers the two telolet slots and opens for an owned telolet that is in neither
    /// of them.
    /// </summary>
    public GameObject? teloletSetGO, sddBuyGO, sddLockedGO, buttonSHDUpgrade;
    /// <summary>
    /// Badges on the buttons of the telolets stored in slots A and B.
    /// </summary>
    public Transform? teloletIndex1, teloletIndex2;
    public OutlineElement? shdButton, sddButton;
    public Text? unlockedBus, unlockedTelolet;
    public GameObject? shdInfo, shdBInfo, sddInfo, shdTicket, sddTicket;

    /// <summary>
    /// Filled in id order, and At looks buttons up by position. Liveries, rims, horns and telolets
    /// start at id 0; bumpers and strobes start with the "none" button of id -1, so there id 2 sits
    /// at position 3.
    /// </summary>
    public readonly List<AccesoryButton> liveryBtns = new(), velgBtns = new(), klaksonBtns = new(), teloletBtns = new(),
        fBumpBtns = new(), rBumpBtns = new(), stroboBtns = new();
    /// <summary>The id of the last item button pressed, in whatever group.</summary>
    public int activeItemID;

    /// <summary>Raised after a purchase went through (the group and the item id); the lobby refreshes its labels.</summary>
    public event Action<eGroupOutline, int>? Bought;

    static LobbyBusManager() => EngineLoop.StaticsReset += () => _Instance = null;

    protected override void Awake() => _Instance = this;

    protected override void OnDestroy()
    {
        // Clears only its own registration; if another garage has taken the field since, that one
        // stays.
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    /// <summary>
    /// Restores the saved look before the lists are built. Horns are left out because ChooseKlakson
    /// and ChooseTelolet would play them aloud.
    /// </summary>
    protected override void OnEnable()
    {
        ChooseLivery(SaveManager.Livery);
        ResetAccesories();
        // SetSDD also saves its argument, so a stored SDD choice without the unlock is written
        // back as SHD here.
        SetSDD(SaveManager.IsSDD && SaveManager.SDD_Unlocked);
        PopulateLivery();
        PopulateVelg();
        PopulateKlakson();
        PopulateTelolet();
        PopulateFrontBumper();
        PopulateRearBumper();
        PopulateStrobo();
        UpdateUnlockedBusLabel();
        UpdateUnlockedTeloletLabel();
    }

    // ---- building the lists ----

    public void PopulateLivery()
    {
        int stored = SaveManager.Livery;
        for (int id = 0; id < livery.Length; id++)
        {
            var b = Spawn(liveryButton, liveryList, liveryOutline, eGroupOutline.LIVERY, id, liveryBtns);
            if (b is null) continue;
            SetLabel(b, "Livery\n" + (id + 1).ToString("00", CultureInfo.InvariantCulture));
            // The click reads the id from the button, not from the loop variable: a for loop has
            // one id shared by all its closures, which would hold livery.Length by the time of a
            // click. The other lists do the same.
            Finish(b, id == 0 || SaveManager.IsLiveryUnlocked(id), id == stored, () => ChooseLivery(b.outlineElement!.id));
        }
    }

    public void PopulateVelg()
    {
        int stored = SaveManager.Velg;
        for (int id = 0; id < velgOffset.Length; id++)
        {
            var b = Spawn(velgButton, velgList, velgOutline, eGroupOutline.VELG, id, velgBtns);
            if (b is null) continue;
            SetLabel(b, "");
            if (b.img && id < velgSprite.Length) b.img!.sprite = velgSprite[id];
            Finish(b, id == 0 || SaveManager.IsVelgUnlocked(id), id == stored, () => ChooseVelg(b.outlineElement!.id));
        }
    }

    public void PopulateKlakson()
    {
        int stored = SaveManager.Klakson;
        for (int id = 0; id < klaksonsCount; id++)
        {
            var b = Spawn(klaksonButton, klaksonList, klaksonOutline, eGroupOutline.KLAKSON, id, klaksonBtns);
            if (b is null) continue;
            SetLabel(b, (id + 1).ToString("N0", CultureInfo.InvariantCulture));
            Finish(b, id == 0 || SaveManager.IsKlaksonUnlocked(id), id == stored, () => ChooseKlakson(b.outlineElement!.id));
        }
    }

    /// <summary>
    /// Two telolets can be chosen at once, so no button is reported as chosen to Finish; the badges
    /// mark the slots instead. Ids 0 and 1 are free.
    /// </summary>
    public void PopulateTelolet()
    {
        int a = SaveManager.TeloletA, bSlot = SaveManager.TeloletB;
        for (int id = 0; id < teloletsCount; id++)
        {
            var b = Spawn(teloletButton, teloletList, teloletOutline, eGroupOutline.TELOLET, id, teloletBtns);
            if (b is null) continue;
            SetLabel(b, (id + 1).ToString("N0", CultureInfo.InvariantCulture));
            Finish(b, id <= 1 || SaveManager.IsTeloletUnlocked(id), false, () => ChooseTelolet(b.outlineElement!.id));
            // With A = 3 and B = 5 the fourth and sixth buttons get the badges. If both slots hold
            // the same id, only the first badge is placed.
            if (id == a) PinMarker(teloletIndex1, b.transform);
            else if (id == bSlot) PinMarker(teloletIndex2, b.transform);
        }
        // The single frame cannot mark two stored slots, so it starts hidden.
        if (teloletOutline) teloletOutline!.gameObject.SetActive(false);
    }

    public void PopulateFrontBumper() => PopulateBumpers(fBumperList, fBumpOutline, eGroupOutline.FBUMPER, bumperFront, fBumpBtns, SaveManager.FRONT_BUMPER,
        SaveManager.IsFBumperUnlocked, id => ChooseFBumper(id));

    public void PopulateRearBumper() => PopulateBumpers(rBumperList, rBumpOutline, eGroupOutline.RBUMPER, bumperRear, rBumpBtns, SaveManager.REAR_BUMPER,
        SaveManager.IsRBumperUnlocked, id => ChooseRBumper(id));

    /// <summary>
    /// Shared by both bumper lists, which differ only in the arguments. It starts at -1 for the
    /// "none" button, which is free and never reaches the unlocked check or the mesh array.
    /// </summary>
    private void PopulateBumpers(Transform? list, RectTransform? outline, eGroupOutline group, Mesh?[] meshes, List<AccesoryButton> buttons, int stored,
        Func<int, bool> unlocked, Action<int> choose)
    {
        for (int id = -1; id < meshes.Length; id++)
        {
            var b = Spawn(bumperButton, list, outline, group, id, buttons);
            if (b is null) continue;
            if (id < 0)
            {
                SetLabel(b, Caption.LobbyNone);
                // The "none" button has no mesh to show and keeps its text; real bumpers below do
                // the opposite, so a pooled button is set right whichever it was before.
                if (b.meshFilter) b.meshFilter!.gameObject.SetActive(false);
            }
            else
            {
                if (b.meshFilter)
                {
                    b.meshFilter!.sharedMesh = meshes[id];
                    b.meshFilter.gameObject.SetActive(true);
                    // a flat interface cannot draw the mesh: a caption in the holder names the design
                    if (b.meshFilter.GetComponentInChildren<Text>(true) is { } design) design.text = (id + 1).ToString(CultureInfo.InvariantCulture);
                }
                if (b.label) b.label!.gameObject.SetActive(false);
            }
            Finish(b, id < 0 || unlocked(id), id == stored, () => choose(b.outlineElement!.id));
        }
    }

    /// <summary>
    /// Id -1 is the "none" button, so the list has stroboCount + 1 entries when the template is
    /// set.
    /// </summary>
    public void PopulateStrobo()
    {
        int stored = SaveManager.USED_STROBO;
        for (int id = -1; id < stroboCount; id++)
        {
            var b = Spawn(stroboButton, stroboList, stroboOutline, eGroupOutline.STROBO, id, stroboBtns);
            if (b is null) continue;
            if (id < 0) SetLabel(b, Caption.LobbyNone);
            else SetLabel(b, "Strobo-" + (id + 1).ToString(CultureInfo.InvariantCulture));
            Finish(b, id < 0 || SaveManager.IsStroboUnlocked(id), id == stored, () => ChooseStrobo(b.outlineElement!.id));
        }
    }

    /// <summary>
    /// Takes a button from the pool, puts it in the list and tags it with group and id. Returns
    /// null when the template is missing (logged once per group) or the pool gives nothing, and
    /// callers skip that item. Finish and the click handlers rely on the outline element set here.
    /// </summary>
    private static AccesoryButton? Spawn(AccesoryButton? template, Transform? list, RectTransform? outline, eGroupOutline group, int id, List<AccesoryButton> buttons)
    {
        if (!template) { Log.WarnOnce("lobby-template:" + group, $"LobbyBusManager: no button template for {group}"); return null; }
        var b = ObjectPool.Spawn(template!, Vector3.Zero, Quaternion.Identity, list);
        if (b is null) return null;
        b.transform.SetParent(list, false);
        // A pooled button may come back with another scale.
        b.transform.localScale = Vector3.one;
        if (!b.gameObject.activeSelf) b.gameObject.SetActive(true);
        var o = b.outlineElement;
        if (o is null) o = b.outlineElement = b.gameObject.AddComponent<OutlineElement>();
        o.outline = outline;
        o.group = (int)group;
        o.id = id;
        buttons.Add(b);
        return b;
    }

    // a pooled button may have carried a caption before: a fixed text switches it off, a caption on again
    private static void SetLabel(AccesoryButton b, string text)
    {
        if (!b.label) return;
        if (b.label!.GetComponent<LocalizedText>() is { } caption) caption.enabled = false;
        b.label.text = text;
    }

    /// <summary>
    /// Enabling comes after Localize, and the null-forgiving access relies on Localize leaving a
    /// LocalizedText on the label.
    /// </summary>
    private static void SetLabel(AccesoryButton b, Caption caption)
    {
        if (!b.label) return;
        b.label!.Localize(caption);
        b.label!.GetComponent<LocalizedText>()!.enabled = true;
    }

    /// <summary>
    /// Last step for a button: lock badge, highlight and click. It needs the outline element and id
    /// that Spawn has set.
    /// </summary>
    private void Finish(AccesoryButton b, bool unlocked, bool chosen, Action choose)
    {
        if (unlocked && b.lockGO) b.lockGO!.SetActive(false);
        if (chosen) b.outlineElement!.SetActive();
        if (b.btn is null) return;
        int id = b.outlineElement!.id;
        b.btn.onClick.AddListener(() =>
        {
            // choose runs before activeItemID changes, so a Choose method must use its own
            // argument; activeItemID still names the previous item at that point.
            choose();
            activeItemID = id;
        });
    }

    /// <summary>
    /// A badge in the interface is re-parented and drawn last, over the button's content. Any other
    /// marker first takes the button's position and is then parented with its world pose kept.
    /// </summary>
    private static void PinMarker(Transform? marker, Transform button)
    {
        if (marker is null) return;
        // an interface badge is placed by its rectangle, not its position: it rides on the button
        if (marker.GetComponent<RectTransform>() is not null) { marker.SetParent(button, false); marker.SetAsLastSibling(); return; }
        marker.position = button.position;
        marker.SetParent(button, true);
    }

    // ---- choosing ----

    public void ChooseLivery(int id)
    {
        // A missing texture leaves the old livery on the bus, yet the choice below is still stored
        // if the id is free or unlocked.
        var tex = LiveryTexture(id);
        if (tex is not null)
        {
            SetTexture(liveryMat, tex);
            SetTexture(kacaMat, tex);
            SetTexture(liveryMatSDD, tex);
            SetTexture(kacaMatSDD, tex);
        }
        // Pressing locked livery 3 leaves SaveManager.Livery as it was, so ResetLivery can bring
        // the old one back.
        if (id == 0 || SaveManager.IsLiveryUnlocked(id))
        {
            SaveManager.Livery = id;
            Show(liveryBuyGO, false);
        }
        else Show(liveryBuyGO, true);
    }

    public void ChooseVelg(int id)
    {
        ApplyVelg(id);
        if (id == 0 || SaveManager.IsVelgUnlocked(id))
        {
            SaveManager.Velg = id;
            Show(velgBuyGo, false);
        }
        else Show(velgBuyGo, true);
    }

    public void ChooseKlakson(int id)
    {
        var s = SoundLibrary.Current;
        // Both horn groups are silenced first, so previews from the two lists do not overlap.
        // Sound names count from 1: id 0 plays "Klakson-1".
        s.StopCategory(SoundCatalog.Klakson);
        s.StopCategory(SoundCatalog.Telolet);
        s.Play("Klakson-" + (id + 1).ToString(CultureInfo.InvariantCulture));
        if (id == 0 || SaveManager.IsKlaksonUnlocked(id))
        {
            SaveManager.Klakson = id;
            Show(klaksonBuyGO, false);
        }
        else
        {
            MoveTo(klaksonBuyGO, At(klaksonBtns, id));
            Show(klaksonBuyGO, true);
        }
    }

    /// <summary>
    /// Unlike the other lists, an owned telolet is not stored at once, since the player must pick a
    /// slot: this opens the slot panel and SetTelolet stores. With slots 0 and 1 taken, pressing an
    /// owned 4 opens the panel at its button; pressing 1 hides it.
    /// </summary>
    public void ChooseTelolet(int id)
    {
        var s = SoundLibrary.Current;
        s.StopCategory(SoundCatalog.Telolet);
        s.StopCategory(SoundCatalog.Klakson);
        s.Play("Telolet-" + (id + 1).ToString(CultureInfo.InvariantCulture));
        var button = At(teloletBtns, id);
        if (id <= 1 || SaveManager.IsTeloletUnlocked(id))
        {
            Show(teloletBuyGO, false);
            bool assigned = id == SaveManager.TeloletA || id == SaveManager.TeloletB;
            if (!assigned) MoveTo(teloletSetGO, button);
            Show(teloletSetGO, !assigned);
        }
        else
        {
            MoveTo(teloletBuyGO, button);
            Show(teloletBuyGO, true);
            Show(teloletSetGO, false);
        }
    }

    /// <summary>
    /// Id -1 takes the bumper off and is stored as a choice like any other.
    /// </summary>
    public void ChooseFBumper(int id)
    {
        ApplyBumper(frontBumper, frontBumperSDD, bumperFront, id);
        if (id < 0 || SaveManager.IsFBumperUnlocked(id))
        {
            SaveManager.FRONT_BUMPER = id;
            Show(fBumperBuyGO, false);
        }
        else Show(fBumperBuyGO, true);
    }

    public void ChooseRBumper(int id)
    {
        ApplyBumper(rearBumper, rearBumperSDD, bumperRear, id);
        if (id < 0 || SaveManager.IsRBumperUnlocked(id))
        {
            SaveManager.REAR_BUMPER = id;
            Show(rBumperBuyGO, false);
        }
        else Show(rBumperBuyGO, true);
    }

    public void ChooseStrobo(int id)
    {
        ApplyStrobo(id);
        if (id < 0 || SaveManager.IsStroboUnlocked(id))
        {
            SaveManager.USED_STROBO = id;
            Show(stroboBuyGO, false);
        }
        else Show(stroboBuyGO, true);
    }

    /// <summary>
    /// Only decides whether the buy panel shows; switching bodies is up to SetSDD.
    /// </summary>
    public void ChooseSDD() => Show(sddBuyGO, !SaveManager.SDD_Unlocked);

    // ---- buying ----

    public void BuyLivery() => Buy(LobbyManager.liveryPrice, liveryBtns, 0, SaveManager.UNLOCKED_LIVERY, eGroupOutline.LIVERY, ChooseLivery);
    public void BuyVelg() => Buy(LobbyManager.velgPrice, velgBtns, 0, SaveManager.UNLOCKED_VELG, eGroupOutline.VELG, ChooseVelg);
    public void BuyKlakson() => Buy(LobbyManager.klaksonPrice, klaksonBtns, 0, SaveManager.UNLOCKED_KLAKSON, eGroupOutline.KLAKSON, ChooseKlakson);
    /// <summary>
    /// Telolets are charged at klaksonPrice, so changing that price changes both horn lists.
    /// </summary>
    public void BuyTelolet() => Buy(LobbyManager.klaksonPrice, teloletBtns, 0, SaveManager.UNLOCKED_TELOLET, eGroupOutline.TELOLET, ChooseTelolet);
    /// <summary>
    /// The offset of 1 skips the "none" button, so that At finds the pressed item's own button.
    /// Strobes need it too.
    /// </summary>
    public void BuyFBumper() => Buy(LobbyManager.bumperPrice, fBumpBtns, 1, SaveManager.UNLOCKED_F_BUMPER, eGroupOutline.FBUMPER, ChooseFBumper);
    public void BuyRBumper() => Buy(LobbyManager.bumperPrice, rBumpBtns, 1, SaveManager.UNLOCKED_R_BUMPER, eGroupOutline.RBUMPER, ChooseRBumper);
    public void BuyStrobo() => Buy(LobbyManager.stroboPrice, stroboBtns, 1, SaveManager.UNLOCKED_STROBO, eGroupOutline.STROBO, ChooseStrobo);

    /// <summary>
    /// The purchase of <see cref="activeItemID"/>: the charge, the unlock flag and the choice go to disk in one
    /// write, so a game killed part-way has either paid and owns the item or neither. A refused charge (the
    /// not-enough-money popup) changes nothing.
    /// </summary>
    private void Buy(int price, List<AccesoryButton> buttons, int listOffset, string unlockPrefix, eGroupOutline group, Action<int> choose)
    {
        // Read once, so the charge, the flag, the choice and the event all concern the same item.
        int id = activeItemID;
        using (SaveStore.Current.BeginBatch())
        {
            // Returning here still closes the batch, and neither the labels nor Bought are
            // touched.
            if (!MoneyManager.UseMoney(price)) return;
            var b = At(buttons, id, listOffset);
            if (b is not null && b.lockGO) b.lockGO!.SetActive(false);
            // The flag must be written before choose runs, because choose checks it: the other way
            // round the item would be previewed as locked and its buy panel shown again.
            SaveStore.Current.Save(true, SaveManager.UnlockKey(unlockPrefix, id));
            choose(id);
        }
        if (group == eGroupOutline.LIVERY) UpdateUnlockedBusLabel();
        else if (group == eGroupOutline.TELOLET) UpdateUnlockedTeloletLabel();
        // Raised after the batch has closed, so subscribers run outside it.
        Bought?.Invoke(group, id);
    }

    /// <summary>
    /// Puts the last pressed telolet in a slot: 1 is A, any other number is B. The choice is stored
    /// even if the badge or the button is missing.
    /// </summary>
    public void SetTelolet(int slot)
    {
        var marker = slot == 1 ? teloletIndex1 : teloletIndex2;
        if (marker is not null)
        {
            var b = At(teloletBtns, activeItemID);
            if (b is not null && marker.GetComponent<RectTransform>() is not null) PinMarker(marker, b.transform);
            else
            {
                // A badge outside the interface may still hang on its old button; it moves to the
                // buy panel's parent with its world pose kept, then to the new button's position.
                if (teloletBuyGO && teloletBuyGO!.transform.parent is { } area) marker.SetParent(area, true);
                if (b is not null) marker.position = b.transform.position;
            }
        }
        if (slot == 1) SaveManager.TeloletA = activeItemID;
        else SaveManager.TeloletB = activeItemID;
        Show(teloletSetGO, false);
    }

    // ---- bodies ----

    public void SetSDD(bool sdd)
    {
        // Stored without checking the unlock: a locked SDD can be viewed with its buy panel open.
        // ResetSDD takes that back on leaving, and OnEnable guards against it on entry.
        SaveManager.IsSDD = sdd;
        if (sdd)
        {
            if (sddButton) sddButton!.SetActive();
            ChooseSDD();
            Show(buttonSHDUpgrade, false);
        }
        else
        {
            if (shdButton) shdButton!.SetActive();
            Show(sddBuyGO, false);
            // The upgrade is offered only while the SHD is shown and not yet upgraded.
            Show(buttonSHDUpgrade, !SaveManager.SHD_Upgraded);
        }
        Show(bodySHD, !sdd);
        Show(bodySDD, sdd);
    }

    /// <summary>
    /// Charge and unlock share one batch. A refused charge unlocks nothing, and the calls below
    /// then keep the lock and the buy panel showing; after a paid one they hide both.
    /// </summary>
    public void BuySDD()
    {
        using (SaveStore.Current.BeginBatch())
        {
            if (MoneyManager.UseMoney(LobbyManager.sddPrice)) SaveManager.SDD_Unlocked = true;
        }
        CheckSDDLocked();
        ChooseSDD();
    }

    public void CheckSDDLocked()
    {
        if (!SaveManager.SDD_Unlocked) Show(sddLockedGO, true);
        else
        {
            Show(sddLockedGO, false);
            // Runs SetSDD again with the stored body so that its buttons and panels follow the new
            // unlock state.
            SetSDD(SaveManager.IsSDD);
        }
    }

    /// <summary>
    /// Drops a preview of a locked SDD and returns to the SHD body. If the SDD is owned, the stored
    /// body stays and only the buy panel closes.
    /// </summary>
    public void ResetSDD()
    {
        if (!SaveManager.SDD_Unlocked)
        {
            SaveManager.IsSDD = false;
            if (shdButton) shdButton!.SetActive();
            Show(bodySHD, true);
            Show(bodySDD, false);
        }
        Show(sddBuyGO, false);
    }

    public void UpgradeSHD()
    {
        // Declared outside the batch so that SetSDD runs after it closes; SetSDD then finds the
        // upgrade bought and hides its button.
        bool paid;
        using (SaveStore.Current.BeginBatch())
        {
            paid = MoneyManager.UseMoney(LobbyManager.upgradeSHD);
            if (paid) SaveManager.SHD_Upgraded = true;
        }
        if (paid) SetSDD(SaveManager.IsSDD);
    }

    // ---- reverting previews ----

    public void ResetAccesories()
    {
        // Uses the Apply methods rather than the Choose ones, so undoing a preview writes nothing
        // to the save. The livery has its own ResetLivery.
        ApplyVelg(SaveManager.Velg);
        ApplyStrobo(SaveManager.USED_STROBO);
        Show(stroboBuyGO, false);
        ApplyBumper(frontBumper, frontBumperSDD, bumperFront, SaveManager.FRONT_BUMPER);
        Show(fBumperBuyGO, false);
        ApplyBumper(rearBumper, rearBumperSDD, bumperRear, SaveManager.REAR_BUMPER);
        Show(rBumperBuyGO, false);
    }

    public void ResetLivery()
    {
        var tex = LiveryTexture(SaveManager.Livery);
        if (tex is null) return;
        SetTexture(liveryMat, tex);
        SetTexture(kacaMat, tex);
        SetTexture(liveryMatSDD, tex);
        SetTexture(kacaMatSDD, tex);
    }

    // ---- labels and unlock lists ----

    public void UpdateUnlockedBusLabel()
    {
        // Starts at 1 for the free livery 0, which the loop skips: 12 liveries with ids 3 and 7
        // bought give "3/12".
        int n = livery.Length, count = 1;
        for (int id = 1; id < n; id++) if (SaveManager.IsLiveryUnlocked(id)) count++;
        if (unlockedBus) unlockedBus!.text = Count(count, n);
    }

    public void UpdateUnlockedTeloletLabel()
    {
        // Ids 0 and 1 are free, so with 10 telolets and only id 5 bought the label reads "3/10".
        int count = 2;
        for (int id = 2; id < teloletsCount; id++) if (SaveManager.IsTeloletUnlocked(id)) count++;
        if (unlockedTelolet) unlockedTelolet!.text = Count(count, teloletsCount);
    }

    private static string Count(int count, int n) =>
        count.ToString(CultureInfo.InvariantCulture) + "/" + n.ToString(CultureInfo.InvariantCulture);

    public static List<int> Liveries => Flags(L => L.livery.Length, 1, SaveManager.IsLiveryUnlocked);
    public static List<int> Velgs => Flags(L => L.velgOffset.Length, 1, SaveManager.IsVelgUnlocked);
    public static List<int> Klakson => Flags(L => L.klaksonsCount, 1, SaveManager.IsKlaksonUnlocked);
    /// <summary>
    /// The free counts given to Flags must agree with the free ids in the Populate and Choose
    /// methods: two here, one for liveries, rims and horns.
    /// </summary>
    public static List<int> Telolet => Flags(L => L.teloletsCount, 2, SaveManager.IsTeloletUnlocked);
    /// <summary>
    /// The "none" choice has no entry, so position 0 is bumper 0, whereas in fBumpBtns it is the
    /// "none" button.
    /// </summary>
    public static List<int> FrontBumpers => Flags(L => L.bumperFront.Length, 0, SaveManager.IsFBumperUnlocked);
    public static List<int> RearBumpers => Flags(L => L.bumperRear.Length, 0, SaveManager.IsRBumperUnlocked);
    public static List<int> Strobo => Flags(L => L.stroboCount, 0, SaveManager.IsStroboUnlocked);

    /// <summary>Position = item id, 1 unlocked, 0 locked; the first <paramref name="free"/> ids are free. Empty without a live garage.</summary>
    private static List<int> Flags(Func<LobbyBusManager, int> size, int free, Func<int, bool> unlocked)
    {
        // A new list on every read; changing it does not touch the save.
        var list = new List<int>();
        if (!_Instance) return list;
        int n = size(_Instance!);
        for (int id = 0; id < n; id++) list.Add(id < free || unlocked(id) ? 1 : 0);
        return list;
    }

    // ---- applying to the lobby bus ----

    private Texture2D? LiveryTexture(int id)
    {
        // The cast turns a negative id into a huge number, so one comparison rejects both ends: -1
        // becomes 4294967295.
        if ((uint)id >= (uint)livery.Length) { Log.WarnOnce("lobby-livery:" + id, $"LobbyBusManager: no livery {id}"); return null; }
        // Keeps the made texture in its slot for later calls. A null result is not kept, so the
        // factory is asked again next time.
        return livery[id] ??= liveryFactory?.Invoke(id);
    }

    private static void SetTexture(Material? m, Texture2D tex)
    {
        if (m is not null) m.mainTexture = tex;
    }

    private void ApplyVelg(int id)
    {
        // An id outside the list leaves the rims as they are.
        if ((uint)id >= (uint)velgOffset.Length) return;
        if (velgMat is not null) velgMat.mainTextureOffset = velgOffset[id];
        if (velgMatSDD is not null) velgMatSDD.mainTextureOffset = velgOffset[id];
    }

    private static void ApplyBumper(MeshFilter? shd, MeshFilter? sdd, Mesh?[] meshes, int id)
    {
        // With three meshes, ids 0 to 2 show a bumper; -1 and 3 hide it. A hidden filter keeps its
        // last mesh.
        bool on = id >= 0 && id < meshes.Length;
        foreach (var f in (ReadOnlySpan<MeshFilter?>)[shd, sdd])
        {
            if (f is null) continue;
            if (on) f.sharedMesh = meshes[id];
            f.gameObject.SetActive(on);
        }
    }

    /// <summary>
    /// Both rigs are switched off first, so -1 simply stops there, and going from one variation to
    /// another passes through the off state. SetVariation comes last, once the rigs are on.
    /// </summary>
    private void ApplyStrobo(int id)
    {
        Show(stroboObject, false);
        Show(stroboObjectSDD, false);
        if (id < 0) return;
        Show(stroboObject, true);
        Show(stroboObjectSDD, true);
        stroboController?.SetVariation(id);
        stroboControllerSDD?.SetVariation(id);
    }

    private static AccesoryButton? At(List<AccesoryButton> buttons, int position, int offset = 0)
    {
        // Turns an id into a list position: -1 with offset 1 gives 0, the "none" button. A
        // position outside the list gives null, which callers must handle.
        int i = position + offset;
        return (uint)i < (uint)buttons.Count ? buttons[i] : null;
    }

    /// <summary>
    /// Only a panel outside the interface is moved; with no panel or no button nothing happens.
    /// </summary>
    private static void MoveTo(GameObject? panel, AccesoryButton? button)
    {
        if (panel is null || button is null) return;
        // an interface panel keeps its own place in the list, under the items
        if (panel.GetComponent<RectTransform>() is not null) return;
        panel.transform.position = button.transform.position;
    }

    private static void Show(GameObject? go, bool on)
    {
        // Skips the call when the object's own flag already matches, so repeated calls do not set
        // it again; a missing object is ignored, which makes the panels optional.
        if (go is not null && go.activeSelf != on) go.SetActive(on);
    }
}
