/*
 * Runs the menu garage: it spawns every catalogue car hidden at one spot, shows the one at
 * selectedIndex, and handles buying, selecting and painting it. Start-up must spawn the cars
 * before restoring paint, because the body renderers are looked up from the spawned cars. Actions
 * write purchases and colours to the prefs store, and the per-frame refresh turns that store back
 * into buttons, prices and swatches. Paint purchases read the car and colour names that earlier
 * clicks saved in prefs, then paint through CarPaint. Coin shortages and video failures end in
 * popups.
 */
using System.Collections;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Flow;
using Kerbside.Game.Remote;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Menu;

/// <summary>
/// The garage of the menu: one car at a time on the turntable spot, its price and stat bars,
/// buying with coins or a video, selecting the car the play scenes spawn, and the paint shop
/// (colour swatches bought for 500 coins or a video, chosen for free once owned).
/// The panel is rebuilt from the prefs store every frame, so it never disagrees with the store.
/// </summary>
public sealed class CarSelectionShowroom : Behaviour
{
    private static readonly GameStatic<CarSelectionShowroom> Ins = new();

    public static CarSelectionShowroom? ins
    {
        get => Ins.Value;
        set => Ins.Value = value;
    }

    /// <summary>Coins per paint colour.</summary>
    public const int ColorPrice = 500;

    /// <summary>Car prices by showroom index; car 0 is free.</summary>
    public static readonly int[] Prices = { 0, 3000, 6000, 9000, 13000, 19000 };

    /// <summary>Stat bars (speed, tir, engine) by showroom index. The sixth car is ours to rate.</summary>
    public static readonly int[][] Stats =
    {
        new[] { 30, 19, 13 },
        new[] { 36, 30, 19 },
        new[] { 40, 30, 29 },
        new[] { 53, 30, 29 },
        new[] { 30, 36, 29 },
        new[] { 34, 33, 31 },
    };

    public const string FreeText = "Free";
    public const string PurchasedText = "Purchased";

    /// <summary>
    /// Filled in catalogue order at start. The position in this list is the showroom index that
    /// Prices, Stats, the purchase keys, BodyOf and the stored selection all use, so reordering the
    /// catalogue shifts all of them.
    /// </summary>
    public List<VehicleController> _spawnedVehicles = new();
    public Transform? spawnPosition;
    public int selectedIndex;
    public VehicleCamera? ShowroomCamera;
    public string nextScene = "MainMenu";
    public SceneObject? select;
    public SceneObject? buy;
    public SceneObject? tryIt;
    public SceneObject? Locker;
    public UiText? price;
    public UiText? Coins;
    public SceneObject? notenoughcon;
    /// <summary>
    /// These groups are shown by showroom index, which differs from the order of the fields:
    /// Mustang 0, Sport 1, Jeep 2, Nissan 3, M4 4. The sixth car, index 5, has no group and no
    /// paint.
    /// </summary>
    public List<SceneObject?> Jeep = new();
    public List<SceneObject?> Sport = new();
    public List<SceneObject?> Mustang = new();
    public List<SceneObject?> M4 = new();
    public List<SceneObject?> Nissan = new();
    public SceneObject? YouDontHaveEnoughCoins;
    public SceneObject? Congrationpurchased;
    public UiSlider? spd;
    public UiSlider? tir;
    public UiSlider? eng;
    public SceneObject? coinBarObject;

    // ---------------------------------------------------------------- paint fields

    public MeshRenderer? JeepCarMesh;
    public MeshRenderer? SportCarMesh;
    public MeshRenderer? MustangCarMesh;
    public MeshRenderer? NissanCarMesh;
    public MeshRenderer? M4CarMesh;
    /// <summary>
    /// Paint, tick, bought-button and unbought-button lists run parallel to the car's colour names:
    /// entry 2 of each Mustang list belongs to "White". Reordering one list means reordering them
    /// all.
    /// </summary>
    public List<Material?> JeepNewMaterials = new();
    public List<Material?> SportNewMaterials = new();
    public List<Material?> MustangNewMaterials = new();
    public List<Material?> NissanNewMaterials = new();
    public List<Material?> M4NewMaterials = new();
    public List<SceneObject?> JeepColorTicks = new();
    public List<SceneObject?> SportColorTicks = new();
    public List<SceneObject?> MustangColorTicks = new();
    public List<SceneObject?> NissanColorTicks = new();
    public List<SceneObject?> M4ColorTicks = new();
    public List<SceneObject?> JeepButtonAfterColorBought = new();
    public List<SceneObject?> SportButtonAfterColorBought = new();
    public List<SceneObject?> MustangButtonAfterColorBought = new();
    public List<SceneObject?> NissanButtonAfterColorBought = new();
    public List<SceneObject?> M4ButtonAfterColorBought = new();
    public List<SceneObject?> JeepButtonBeforeColorBought = new();
    public List<SceneObject?> SportButtonBeforeColorBought = new();
    public List<SceneObject?> MustangButtonBeforeColorBought = new();
    public List<SceneObject?> NissanButtonBeforeColorBought = new();
    public List<SceneObject?> M4ButtonBeforeColorBought = new();
    public List<SceneObject?> JeepColorLocks = new();
    public List<SceneObject?> SportColorLocks = new();
    public List<SceneObject?> MustangColorLocks = new();
    public List<SceneObject?> NissanColorLocks = new();
    public List<SceneObject?> M4ColorLocks = new();
    public SceneObject? BuyColorPanel;
    public SceneObject? OwnedColorPanel;
    public SceneObject? adsnotavailable;

    // Catalogue names per car, in paint-list order; the last is the car's own colour.
    public static readonly string[] JeepColours = { "Black", "Silver", "White", "Blue", "DefaultJeepColor" };
    public static readonly string[] SportColours = { "Green", "Chocolate", "Blue", "DefaultSportColor" };
    public static readonly string[] MustangColours = { "Sky", "Orange", "White", "DefaultMustangColor" };
    public static readonly string[] NissanColours = { "Sky", "Orange", "White", "DefaultNissanColor" };
    public static readonly string[] M4Colours = { "Sky", "Orange", "White", "DefaultM4Color" };

    // Where each car's body renderer sits below its first child: Mustang, Sport, Jeep, Nissan, M4.
    private static readonly int[] BodyChild = { 1, 0, 0, 0, 2 };

    /// <summary>
    /// A starting value no real balance is expected to hold, so the first WriteCoins call formats
    /// the text instead of keeping the initial "0".
    /// </summary>
    private int _shownCoins = int.MinValue;
    private string _coinText = "0";

    protected override void OnCreated()
    {
        // The first showroom created keeps the shared reference; a later one leaves it alone while
        // the first is still set.
        if (ins == null)
        {
            ins = this;
        }
    }

    protected override void OnStarted()
    {
        if (!ShowroomCamera.Exists())
        {
            ShowroomCamera = Runtime.FindObjectOfType<VehicleCamera>(includeInactive: true);
            if (ShowroomCamera == null)
            {
                Log.Warning("ShowroomCamera not found! (Safe to continue)");
            }
        }

        // Without a spawn point the cars stand at the showroom object's own position and rotation.
        var position = spawnPosition.Exists() ? spawnPosition!.Position : Transform.Position;
        var rotation = spawnPosition.Exists() ? spawnPosition!.Rotation : Transform.Rotation;
        foreach (var template in VehicleCatalog.Templates)
        {
            // Showroom cars are created without player registration, control or a running engine,
            // then hidden; SpawnVehicle registers the one on show, and SelectVehicle gives it
            // control.
            var car = VehicleController.Spawn(Runtime, template, position, rotation, registerAsPlayerVehicle: false, controllable: false, engineRunning: false);
            car.Object.SetActive(false);
            _spawnedVehicles.Add(car);
        }

        // This must come before RestoreColors: it fills the five body renderer fields, and Restore
        // gives up on a missing renderer, so in the other order no saved paint would return.
        SpawnVehicle();
        SetOrbit(true);
        RestoreColors();
    }

    protected override void OnFrame() => RefreshPanel();

    // ---------------------------------------------------------------- browsing

    public void NextVehicle()
    {
        // Wraps past the end: with six cars, index 5 becomes 6 and then 0.
        selectedIndex++;
        if (selectedIndex >= _spawnedVehicles.Count)
        {
            selectedIndex = 0;
        }

        SpawnVehicle();
    }

    public void PreviousVehicle()
    {
        selectedIndex--;
        if (selectedIndex < 0)
        {
            // Wraps from the first car to the last: with six cars, 0 becomes -1 and then 5. With
            // no cars, Max turns the -1 from the empty count into 0, so the index is never left
            // negative.
            selectedIndex = Math.Max(0, _spawnedVehicles.Count - 1);
        }

        SpawnVehicle();
    }

    public void SpawnVehicle()
    {
        if (_spawnedVehicles.Count == 0)
        {
            return;
        }

        // All cars share one spot, so every one is hidden before the chosen one is shown;
        // otherwise two bodies would overlap.
        foreach (var car in _spawnedVehicles)
        {
            car.Object.SetActiveIfSet(false);
        }

        if (selectedIndex >= 0 && selectedIndex < _spawnedVehicles.Count && _spawnedVehicles[selectedIndex].Exists())
        {
            var car = _spawnedVehicles[selectedIndex];
            if (spawnPosition.Exists())
            {
                // Only the position is reset here; the car keeps its current rotation.
                // DeSelectVehicle is the place that also restores the spawn rotation.
                car.Teleport(spawnPosition!.Position, car.Transform.Rotation);
            }

            car.Object.SetActive(true);
            // The car on show becomes the registered player vehicle already while browsing, before
            // it is selected.
            VehicleRegistry.Instance.RegisterPlayerVehicle(car);
        }

        // Looked up again on each call, which overwrites any renderer assigned to these fields
        // beforehand. The numbers are showroom indexes, so they must follow the catalogue order.
        MustangCarMesh = BodyOf(0);
        SportCarMesh = BodyOf(1);
        JeepCarMesh = BodyOf(2);
        NissanCarMesh = BodyOf(3);
        M4CarMesh = BodyOf(4);
    }

    /// <summary>
    /// Walks from car to first child to the child named by BodyChild. A missing car, a car without
    /// children or too few children below the model gives null, and the paint methods then skip
    /// that car. Only 0 to 4 are valid for k, since BodyChild has five entries.
    /// </summary>
    private MeshRenderer? BodyOf(int k)
    {
        if (k >= _spawnedVehicles.Count || !_spawnedVehicles[k].Exists())
        {
            return null;
        }

        var t = _spawnedVehicles[k].Transform;
        if (t.ChildCount == 0)
        {
            return null;
        }

        var model = t.GetChild(0);
        // For example M4 is car 4, so its renderer is on child 2 of the model, while Sport, car 1,
        // uses child 0.
        var c = BodyChild[k];
        return c < model.ChildCount ? model.GetChild(c).Object.GetComponent<MeshRenderer>() : null;
    }

    public void DisableVehicles()
    {
        foreach (var car in _spawnedVehicles)
        {
            car.Object.SetActiveIfSet(false);
        }
    }

    // ---------------------------------------------------------------- the panel

    /// <summary>The car shown now, or null when the index lies outside the list.</summary>
    public VehicleController? ShownCar =>
        selectedIndex >= 0 && selectedIndex < _spawnedVehicles.Count && _spawnedVehicles[selectedIndex].Exists() ? _spawnedVehicles[selectedIndex] : null;

    /// <summary>Car n's purchase key ("carbought2" for car 1 … "carbought6" for car 5).</summary>
    public static string PurchaseKey(int index) => index >= 0 && index < PurchaseKeys.Length ? PurchaseKeys[index] : PrefKeys.CarBought(index + 1);

    // The panel is rebuilt every frame: its keys and texts are made once, not per frame.
    private static readonly string[] PurchaseKeys = Enumerable.Range(0, Prices.Length).Select(i => PrefKeys.CarBought(i + 1)).ToArray();
    /// <summary>
    /// Static fields are initialised in the order they are written, so these tables must stay below
    /// Prices and the colour name arrays they are built from; moved above them, they would read
    /// null.
    /// </summary>
    private static readonly string[] PriceTexts = Prices.Select(p => p.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly string[] MustangColourKeys = ColourKeys("Mustang", MustangColours);
    private static readonly string[] SportColourKeys = ColourKeys("Sport", SportColours);
    private static readonly string[] JeepColourKeys = ColourKeys("Jeep", JeepColours);
    private static readonly string[] NissanColourKeys = ColourKeys("Nissan", NissanColours);
    private static readonly string[] M4ColourKeys = ColourKeys("M4", M4Colours);

    private static string[] ColourKeys(string car, string[] names) => names.Select(n => PrefKeys.ColorBought(car, n)).ToArray();

    /// <summary>
    /// Car 0 needs no stored purchase. Indexes 1 to 5 need the exact lower-case "yes" that Buy and
    /// AfterAd write, and anything outside the price table counts as not owned.
    /// </summary>
    public bool IsOwned(int index) => index == 0 || (index > 0 && index < Prices.Length && Runtime.Prefs.GetString(PurchaseKey(index)) == "yes");

    private void RefreshPanel()
    {
        // Coins are written before the range check, so the balance stays current even when the
        // index has no price or stats to show.
        WriteCoins();
        var i = selectedIndex;
        if (i < 0 || i >= Prices.Length)
        {
            return;
        }

        var owned = IsOwned(i);
        // Select and the three locked-state objects are opposites: an owned car can only be
        // selected, any other shows buy, try and the lock.
        select.SetActiveIfSet(owned);
        buy.SetActiveIfSet(!owned);
        tryIt.SetActiveIfSet(!owned);
        Locker.SetActiveIfSet(!owned);
        if (price != null)
        {
            // Every owned car reads the same; the sixth car gets a price like the others.
            price.Text = i == 0 ? FreeText : owned ? PurchasedText : PriceTexts[i];
        }

        SetBar(spd, Stats[i][0]);
        SetBar(tir, Stats[i][1]);
        SetBar(eng, Stats[i][2]);
        ShowGroup(Mustang, i == 0);
        ShowGroup(Sport, i == 1);
        ShowGroup(Jeep, i == 2);
        ShowGroup(Nissan, i == 3);
        ShowGroup(M4, i == 4);
        // Only the visible car's swatches are refreshed; the others catch up on the first frame
        // they are shown. Index 5 matches no case because that car has no colours.
        switch (i)
        {
            case 0: Swatches(MustangColourKeys, MustangButtonAfterColorBought, MustangButtonBeforeColorBought); break;
            case 1: Swatches(SportColourKeys, SportButtonAfterColorBought, SportButtonBeforeColorBought); break;
            case 2: Swatches(JeepColourKeys, JeepButtonAfterColorBought, JeepButtonBeforeColorBought); break;
            case 3: Swatches(NissanColourKeys, NissanButtonAfterColorBought, NissanButtonBeforeColorBought); break;
            case 4: Swatches(M4ColourKeys, M4ButtonAfterColorBought, M4ButtonBeforeColorBought); break;
        }
    }

    private void WriteCoins()
    {
        var balance = Wallet.Coins(Runtime.Prefs).Balance;
        // The number is turned into text only when the balance changes, which spares a new string
        // every frame; the label itself is still assigned each time.
        if (balance != _shownCoins)
        {
            _shownCoins = balance;
            _coinText = balance.ToString(CultureInfo.InvariantCulture);
        }

        if (Coins != null)
        {
            Coins.Text = _coinText;
        }
    }

    private static void SetBar(UiSlider? bar, int value)
    {
        if (bar != null)
        {
            bar.Value = value;
        }
    }

    private static void ShowGroup(List<SceneObject?> group, bool visible)
    {
        foreach (var o in group)
        {
            o.SetActiveIfSet(visible);
        }
    }

    private void Swatches(string[] keys, List<SceneObject?> after, List<SceneObject?> before)
    {
        // Runs to the longer of the two lists, since SafeUISet ignores an index the shorter one
        // lacks, but never past the keys. With three buttons and four keys, the last key, the
        // car's own colour, is not looked at.
        var count = Math.Max(after.Count, before.Count);
        for (var i = 0; i < count && i < keys.Length; i++)
        {
            // Colour purchases are stored as upper-case "YES" while cars use "yes". The comparison
            // is exact, so the two spellings must not be mixed.
            var bought = Runtime.Prefs.GetString(keys[i]) == "YES";
            SafeUISet(after, i, bought);
            SafeUISet(before, i, !bought);
        }
    }

    // ---------------------------------------------------------------- buying and selecting cars

    public void Buy()
    {
        var i = selectedIndex;
        // Index 0 is the free car and indexes from 6 up have no price, so neither reaches the
        // wallet.
        if (i < 1 || i >= Prices.Length)
        {
            return;
        }

        var wallet = Wallet.Coins(Runtime.Prefs);
        // The car is marked as bought only after the wallet accepts the price. Writing the coins
        // here updates the label at once instead of on the next frame.
        if (wallet.TrySpend(Prices[i]))
        {
            Runtime.Prefs.SetString(PurchaseKey(i), "yes");
            WriteCoins();
            Congrationpurchased.SetActiveIfSet(true);
        }
        else
        {
            Shortage(notenoughcon);
        }
    }

    /// <summary>
    /// Shared by the car shop and the paint shop, which differ only in the popup they pass. The
    /// popup opens, the coin bar shakes, the device vibrates, and Delay closes it two seconds
    /// later.
    /// </summary>
    private void Shortage(SceneObject? popup)
    {
        popup.SetActiveIfSet(true);
        shakeEffect();
        Runtime.Device.Vibrate();
        CallAfter(2f, Delay);
    }

    public void Tryit()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.ShowRewardedVideo(AfterAd, AdsLoadFailedOnCar);
        }
    }

    /// <summary>
    /// No video: online the car is granted after an interstitial, as every other offer does;
    /// offline the no-video popup shows and the car stays locked.
    /// </summary>
    public void AdsLoadFailedOnCar() => RewardFallback.Run(this, AfterAd, () => adsnotavailable);

    /// <summary>
    /// Reached both as the video's reward and through the fallback when no video loads. It writes
    /// the same key as Buy but takes no coins, and the next panel refresh shows the car as
    /// purchased.
    /// </summary>
    public void AfterAd()
    {
        var i = selectedIndex;
        if (i < 1 || i >= Prices.Length)
        {
            return;
        }

        Runtime.Prefs.SetString(PurchaseKey(i), "yes");
        StartSequence(SuccessPopup());
    }

    /// <summary>
    /// A sequence that holds the popup for two seconds between its two steps, so it has to be run
    /// through StartSequence; calling it directly would only create the enumerator and show
    /// nothing.
    /// </summary>
    private IEnumerator SuccessPopup()
    {
        Congrationpurchased.SetActiveIfSet(true);
        yield return Wait.Seconds(2f);
        Congrationpurchased.SetActiveIfSet(false);
    }

    public void SelectVehicle()
    {
        var ads = AdsManager.Instance;
        // The interstitial needs both the remote flag and an ads manager; without either the
        // selection goes on unchanged.
        if (RemoteFlagManager.CustomizationPanel && ads.Exists())
        {
            ads!.ShowInterstialAds();
        }

        var car = ShownCar;
        if (car != null)
        {
            VehicleRegistry.Instance.RegisterPlayerVehicle(car);
            car.canControl = true;
        }

        // The showroom index itself is stored, so its meaning depends on the catalogue order
        // staying the same.
        Runtime.Prefs.SetInt(PrefKeys.SelectedPlayerVehicle, selectedIndex);
        SetOrbit(false);
    }

    /// <summary>
    /// Returns from a selected car to browsing: the car leaves the registry, goes back to its spot,
    /// loses throttle, engine and control, and the orbit camera resumes. The stored selection is
    /// not cleared.
    /// </summary>
    public void DeSelectVehicle()
    {
        VehicleRegistry.Instance.DeRegisterPlayerVehicle();
        var car = ShownCar;
        if (car != null)
        {
            if (spawnPosition.Exists())
            {
                car.Teleport(spawnPosition!.Position, spawnPosition.Rotation);
            }

            car.fuelInput = 0f;
            car.engineRunning = false;
            car.canControl = false;
            if (car.Rigid is { } body)
            {
                // Both velocities are set to zero after the teleport, because otherwise a car that
                // was moving would carry on rolling or spinning from the spawn point.
                body.ResetInertiaTensor();
                body.Velocity = System.Numerics.Vector3.Zero;
                body.AngularVelocity = System.Numerics.Vector3.Zero;
            }
        }

        SetOrbit(true);
    }

    /// <summary>
    /// The orbit component is switched on for browsing and off once a car is selected. Without a
    /// camera, or on a camera without that component, the call does nothing.
    /// </summary>
    private void SetOrbit(bool on)
    {
        if (ShowroomCamera.Exists() && ShowroomCamera!.GetComponent<VehicleCameraOrbit>() is { } orbit)
        {
            orbit.Enabled = on;
        }
    }

    public void OpenScene() => Runtime.Scenes.Load(nextScene);

    /// <summary>
    /// Closes all three popups together, whichever one was opened. Shortage schedules it, so a
    /// purchase message still open when the time runs out closes too.
    /// </summary>
    public void Delay()
    {
        notenoughcon.SetActiveIfSet(false);
        YouDontHaveEnoughCoins.SetActiveIfSet(false);
        Congrationpurchased.SetActiveIfSet(false);
    }

    public void shakeEffect()
    {
        // The coin bar is looked up by its object name only when it is not assigned, and the
        // result is kept in the field for later calls.
        if (!coinBarObject.Exists())
        {
            coinBarObject = Runtime.Find("CoinBarImage");
        }

        if (!coinBarObject.Exists())
        {
            Log.Error("Coin Bar Object is null! Check object name or assign in Inspector.");
            return;
        }

        var effect = coinBarObject!.GetComponent<CoinBarEffact>();
        if (effect == null)
        {
            Log.Error("CoinBarEffact script not found on " + coinBarObject.Name);
            return;
        }

        effect.ShakeAndChangeColor();
    }

    // ---------------------------------------------------------------- paint: choosing

    public void WhichCarSelected(string car) => Runtime.Prefs.SetString(PrefKeys.WhichCarSelected, car);

    public void WhichColorSelected(string colour) => Runtime.Prefs.SetString(PrefKeys.WhichColorSelected, colour);

    /// <summary>
    /// The last argument is the material slot the body must have. Jeep, Mustang, Nissan and M4
    /// require slot 1, so at least two materials; Sport requires only slot 0. When the slot is
    /// missing nothing is painted.
    /// </summary>
    public void ChangeJeepColor(Material? material) => Choose("Jeep", JeepCarMesh, material, 1);

    public void ChangeSportColor(Material? material) => Choose("Sport", SportCarMesh, material, 0);

    public void ChangeMustangColor(Material? material) => Choose("Mustang", MustangCarMesh, material, 1);

    public void ChangeNissanColor(Material? material) => Choose("Nissan", NissanCarMesh, material, 1);

    public void ChangeM4Color(Material? material) => Choose("M4", M4CarMesh, material, 1);

    /// <summary>
    /// Only paints the car on show. It saves no colour and spends nothing; the colour name is
    /// stored separately by the New...ColorHasBeenChanged methods.
    /// </summary>
    private void Choose(string car, MeshRenderer? renderer, Material? material, int slot)
    {
        if (!renderer.Exists() || material == null)
        {
            return;
        }

        try
        {
            CarPaint.Apply(renderer!, material, slot);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning("Change" + car + "Color skipped due to material index issue: " + e.Message);
        }
    }

    /// <summary>
    /// These setters store the colour name that RestoreColors looks up at the next start, so the
    /// text must match an entry in the car's colour names exactly, including case.
    /// </summary>
    public void NewJeepColorHasBeenChanged(string colour) => Runtime.Prefs.SetString(PrefKeys.NewJeepColor, colour);

    public void NewSportColorHasBeenChanged(string colour) => Runtime.Prefs.SetString(PrefKeys.NewSportColor, colour);

    public void NewMustangColorHasBeenChanged(string colour) => Runtime.Prefs.SetString(PrefKeys.NewMustangColor, colour);

    public void NewNissanColorHasBeenChanged(string colour) => Runtime.Prefs.SetString(PrefKeys.NewNissanColor, colour);

    public void NewM4ColorHasBeenChanged(string colour) => Runtime.Prefs.SetString(PrefKeys.NewM4Color, colour);

    // ---------------------------------------------------------------- paint: buying with coins

    public void ChangeCarColor()
    {
        // The buttons must have called WhichCarSelected and WhichColorSelected first, as the
        // purchase takes both names from prefs and not from selectedIndex.
        var prefs = Runtime.Prefs;
        var car = prefs.GetString(PrefKeys.WhichCarSelected);
        var colour = prefs.GetString(PrefKeys.WhichColorSelected);
        // Checked once, before any car's step: 499 coins end in the shortage popup, 500 go on. The
        // later TrySpend results are not read, so this test is what decides whether the player can
        // pay.
        if (Wallet.Coins(prefs).Balance < ColorPrice)
        {
            Shortage(YouDontHaveEnoughCoins);
            return;
        }

        // Every car has its own guarded step, but each compares the saved car name first, so at
        // most one of the five goes on to paint and charge.
        Guarded("Jeep", () =>
        {
            if (car != "Jeep" || !JeepCarMesh.Exists() || JeepCarMesh!.Materials.Count < 2)
            {
                return;
            }

            // Searches the first four names only, leaving out the default colour at index 4. Jeep
            // needs this lookup of its own because its "Blue" is entry 3, whereas
            // SharedColourIndex would give 2; an unknown name gives -1 and buys nothing.
            var i = Array.IndexOf(JeepColours, colour, 0, 4);
            if (i < 0 || i >= JeepNewMaterials.Count || JeepNewMaterials[i] is not { } paint)
            {
                return;
            }

            // Painting comes before the writes, so if it throws, Guarded logs the failure and
            // neither the coins nor the saved colour have been touched.
            CarPaint.Apply(JeepCarMesh, paint, 1);
            prefs.SetString(PrefKeys.NewJeepColor, colour);
            Wallet.Coins(prefs).TrySpend(ColorPrice);
            WriteCoins();
            prefs.SetString(PrefKeys.ColorBought("Jeep", colour), "YES");
            SafeUISet(JeepButtonAfterColorBought, i, true);
            SafeUISet(JeepButtonBeforeColorBought, i, false);
            SafeTick(JeepColorTicks, i);
            BuyColorPanel.SetActiveIfSet(false);
            OwnedColorPanel.SetActiveIfSet(true);
        });
        Guarded("Mustang", () =>
        {
            if (car == "Mustang" && MustangCarMesh.Exists() && MustangCarMesh!.Materials.Count >= 2)
            {
                ApplyCarColorSafe("Mustang", MustangCarMesh, MustangCarMesh.Materials, MustangNewMaterials, MustangButtonAfterColorBought, MustangButtonBeforeColorBought, MustangColorTicks, colour, Coins, BuyColorPanel, OwnedColorPanel, false);
            }
        });
        Guarded("Sport", () =>
        {
            // Sport is the one car accepted with a single material, and the final true makes
            // ApplyCarColorSafe require slot 0 instead of slot 1.
            if (car == "Sport" && SportCarMesh.Exists() && SportCarMesh!.Materials.Count >= 1)
            {
                ApplyCarColorSafe("Sport", SportCarMesh, SportCarMesh.Materials, SportNewMaterials, SportButtonAfterColorBought, SportButtonBeforeColorBought, SportColorTicks, colour, Coins, BuyColorPanel, OwnedColorPanel, true);
            }
        });
        Guarded("Nissan", () =>
        {
            if (car == "Nissan" && NissanCarMesh.Exists() && NissanCarMesh!.Materials.Count >= 2)
            {
                ApplyCarColorSafe("Nissan", NissanCarMesh, NissanCarMesh.Materials, NissanNewMaterials, NissanButtonAfterColorBought, NissanButtonBeforeColorBought, NissanColorTicks, colour, Coins, BuyColorPanel, OwnedColorPanel, false);
            }
        });
        Guarded("M4", () =>
        {
            if (car == "M4" && M4CarMesh.Exists() && M4CarMesh!.Materials.Count >= 2)
            {
                ApplyCarColorSafe("M4", M4CarMesh, M4CarMesh.Materials, M4NewMaterials, M4ButtonAfterColorBought, M4ButtonBeforeColorBought, M4ColorTicks, colour, Coins, BuyColorPanel, OwnedColorPanel, false);
            }
        });
    }

    /// <summary>
    /// Keeps a failure in one car's step from stopping the ones after it. It also catches what
    /// ApplyCarColorSafe throws from its null checks, which sit outside that method's own try
    /// block. Other exception types pass through.
    /// </summary>
    private void Guarded(string car, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NullReferenceException)
        {
            Log.Warning("ChangeCarColor " + car + " error: " + e.Message);
        }
    }

    /// <summary>The colour index a purchase uses, whatever the car; an unknown name falls back to the first colour.</summary>
    public static int SharedColourIndex(string colour) => colour switch
    {
        "Sky" or "Green" => 0,
        "Orange" or "Chocolate" => 1,
        "White" or "Blue" => 2,
        _ => 0,
    };

    /// <summary>
    /// Does the coin purchase for the four cars other than Jeep. It does not compare the balance
    /// with the price itself and relies on ChangeCarColor having done so. The three lists of scene
    /// objects may be null or short, since the helpers skip missing entries, but renderer,
    /// materials and paints must be given.
    /// </summary>
    public void ApplyCarColorSafe(string carName, MeshRenderer renderer, MaterialList currentMaterials, List<Material?> paints, List<SceneObject?> owned, List<SceneObject?> notOwned, List<SceneObject?> ticks, string colour, UiText? coinLabel, SceneObject? buyPanel, SceneObject? ownedPanel, bool slot0)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(currentMaterials);
        ArgumentNullException.ThrowIfNull(paints);
        try
        {
            // One index serves the paint, both buttons and the tick. For Sport, "Chocolate" gives
            // 1, the same place it has in SportColours.
            var index = SharedColourIndex(colour);
            var slot = slot0 ? 0 : 1;
            // Every reason to refuse is tested before the first write, so a missing paint or
            // material slot costs no coins and changes no saved colour.
            if (index >= paints.Count || slot >= currentMaterials.Count || paints[index] is not { } paint)
            {
                return;
            }

            CarPaint.Apply(renderer, paint, slot);
            var prefs = Runtime.Prefs;
            // The colour is saved under the car's name for the next restore, and further down the
            // same pair of names forms the key that Swatches checks for ownership.
            prefs.SetString(PrefKeys.NewColor(carName), colour);
            Wallet.Coins(prefs).TrySpend(ColorPrice);
            if (coinLabel != null)
            {
                coinLabel.Text = Wallet.Coins(prefs).Balance.ToString(CultureInfo.InvariantCulture);
            }

            prefs.SetString(PrefKeys.ColorBought(carName, colour), "YES");
            SafeUISet(owned, index, true);
            SafeUISet(notOwned, index, false);
            SafeTick(ticks, index);
            buyPanel.SetActiveIfSet(false);
            ownedPanel.SetActiveIfSet(true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NullReferenceException)
        {
            Log.Warning(carName + " color apply failed: " + e.Message);
        }
    }

    /// <summary>
    /// Does nothing for a null list, an index outside it or an empty entry, which lets callers pass
    /// the same colour index to lists of different lengths.
    /// </summary>
    public static void SafeUISet(List<SceneObject?>? list, int index, bool visible)
    {
        if (list != null && index >= 0 && index < list.Count && list[index].Exists())
        {
            list[index]!.SetActive(visible);
        }
    }

    public static void SafeTick(List<SceneObject?>? ticks, int index)
    {
        if (ticks == null)
        {
            return;
        }

        // Sets every tick, not just the chosen one, so the previous colour's tick goes out. With
        // four ticks and index 2, only the third stays lit; an index outside the list clears them
        // all.
        for (var i = 0; i < ticks.Count; i++)
        {
            ticks[i].SetActiveIfSet(i == index);
        }
    }

    // ---------------------------------------------------------------- paint: unlocking by video

    public void OnClick_ColorRewardAds()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.ShowRewardedVideo(ChangeCarColorWithAds, AdsLoadFailed);
        }
    }

    /// <summary>
    /// Passes the same grant method the video would have called, along with a function that finds
    /// the popup when it is needed.
    /// </summary>
    public void AdsLoadFailed() => RewardFallback.Run(this, ChangeCarColorWithAds, () => adsnotavailable);

    /// <summary>
    /// The grant for a watched video or its fallback. It takes the car and colour from prefs as the
    /// coin purchase does, but looks up every car, Jeep included, in its own name array, and spends
    /// no coins. The swatch buttons follow on the next panel refresh.
    /// </summary>
    public void ChangeCarColorWithAds()
    {
        var prefs = Runtime.Prefs;
        var car = prefs.GetString(PrefKeys.WhichCarSelected);
        var colour = prefs.GetString(PrefKeys.WhichColorSelected);
        // Minimum is the number of paints the list must hold, one for each buyable colour: four
        // for Jeep, three for the rest. Slot is the material slot the body must have, 0 for Sport
        // and 1 for the others.
        var cars = new (string Name, MeshRenderer? Mesh, List<Material?> Paints, string[] Names, int Minimum, int Slot)[]
        {
            ("Jeep", JeepCarMesh, JeepNewMaterials, JeepColours, 4, 1),
            ("Mustang", MustangCarMesh, MustangNewMaterials, MustangColours, 3, 1),
            ("Nissan", NissanCarMesh, NissanNewMaterials, NissanColours, 3, 1),
            ("M4", M4CarMesh, M4NewMaterials, M4Colours, 3, 1),
            ("Sport", SportCarMesh, SportNewMaterials, SportColours, 3, 0),
        };
        foreach (var c in cars)
        {
            if (car != c.Name)
            {
                continue;
            }

            // Leaves the method before the panels are switched, so a car without a body renderer
            // or with too few paints keeps the buy panel open.
            if (!c.Mesh.Exists() || c.Paints.Count < c.Minimum)
            {
                return;
            }

            // The default colour is never sold, so only the buyable names count here.
            var index = Array.IndexOf(c.Names, colour, 0, c.Names.Length - 1);
            if (index >= 0)
            {
                // The index from the name array picks the paint directly, so the paint list must
                // be in the same order as the names: "Orange" for Nissan is 1 and takes the second
                // paint.
                SafeSetMaterial(c.Mesh, c.Paints, c.Slot, index);
                prefs.SetString(PrefKeys.NewColor(c.Name), colour);
                prefs.SetString(PrefKeys.ColorBought(c.Name, colour), "YES");
            }
        }

        BuyColorPanel.SetActiveIfSet(false);
        OwnedColorPanel.SetActiveIfSet(true);
    }

    /// <summary>
    /// Checks the slot and the paint entry before painting, and turns argument and
    /// invalid-operation errors into a warning, so the caller goes on to store the colour.
    /// </summary>
    private void SafeSetMaterial(MeshRenderer? renderer, List<Material?>? paints, int slot, int index)
    {
        if (!renderer.Exists() || paints == null || slot < 0 || index < 0)
        {
            return;
        }

        try
        {
            if (slot >= renderer!.Materials.Count || index >= paints.Count || paints[index] is not { } paint)
            {
                return;
            }

            CarPaint.Apply(renderer, paint, slot);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning("SafeSetMaterial skipped due to issue: " + e.Message);
        }
    }

    // ---------------------------------------------------------------- paint: restore at start

    private void RestoreColors()
    {
        var prefs = Runtime.Prefs;
        // The last two numbers are the fewest paints and the fewest body materials needed to
        // restore. Jeep needs five paints, its default included, while M4 makes do with three;
        // Mustang alone accepts a body with one material.
        Restore(JeepCarMesh, JeepNewMaterials, JeepColorTicks, JeepColours, prefs.GetString(PrefKeys.NewJeepColor), 5, 2);
        Restore(SportCarMesh, SportNewMaterials, SportColorTicks, SportColours, prefs.GetString(PrefKeys.NewSportColor), 4, 2);
        Restore(MustangCarMesh, MustangNewMaterials, MustangColorTicks, MustangColours, prefs.GetString(PrefKeys.NewMustangColor), 4, 1);
        Restore(NissanCarMesh, NissanNewMaterials, NissanColorTicks, NissanColours, prefs.GetString(PrefKeys.NewNissanColor), 4, 2);
        Restore(M4CarMesh, M4NewMaterials, M4ColorTicks, M4Colours, prefs.GetString(PrefKeys.NewM4Color), 3, 2);
    }

    /// <summary>
    /// Puts a saved colour back on one car without touching coins or ownership. Too few paints or
    /// materials, an empty saved name or an unknown one leaves the car, the ticks and the panels as
    /// they were.
    /// </summary>
    private void Restore(MeshRenderer? renderer, List<Material?> paints, List<SceneObject?> ticks, string[] names, string saved, int minimumEntries, int minimumMaterials)
    {
        if (!renderer.Exists() || paints.Count < minimumEntries || renderer!.Materials.Count < minimumMaterials)
        {
            return;
        }

        // Unlike the purchase lookups, this searches all the names, so a saved default colour is
        // found too: "DefaultSportColor" gives 3 and takes the fourth paint.
        var i = CarPaint.Entry(names, saved);
        if (i < 0)
        {
            return;
        }

        // A three-entry M4 list has no default paint to put back: the tick still moves.
        if (i < paints.Count && paints[i] is { } paint)
        {
            // Asks only for slot 0, so a single-material body can be restored; CarPaint still
            // paints the top panel when the body has one.
            CarPaint.Apply(renderer, paint, 0);
        }

        SafeTick(ticks, i);
        BuyColorPanel.SetActiveIfSet(false);
        OwnedColorPanel.SetActiveIfSet(true);
    }
}
