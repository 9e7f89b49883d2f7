/*
 * Runs a car-buying menu page in which selectedCarIndex decides the car shown, the stat targets
 * and the buttons. Paging moves that index, SelectCar swaps the visible prefab, and Refresh
 * re-reads the wallet and sets the buttons. Buying and the ad unlock both end in Own, which marks
 * the car, saves the flags and refreshes. OnStarted must load the saved flags before the first
 * SelectCar, since the buttons depend on them. OnFrame only moves the bars, so a new selection
 * needs no animation call.
 */
using System.Collections;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>
/// The second car selector: pages through its cars with stat bars that glide to each car's
/// values, buys cars from the open world's "Coin" wallet (never the career "coins") and stores
/// the car in use under "SelectedCar".
/// </summary>
public sealed class CarSelectionVey : Behaviour
{
    /// <summary>One car of the selector, in display order.</summary>
    public sealed class CarInfo
    {
        public SceneObject? carPrefab;
        public string carName = "";
        public int price;
        public bool unlocked;
        public bool isFirstCar;
        public float speed;
        public float brake;
        public float power;
        public float engine;
    }

    /// <summary>Seconds the not-enough-coins popup stays up.</summary>
    public const float NotEnoughCashSeconds = 2f;

    /// <summary>How fast the stat bars close on their targets, per second.</summary>
    public const float BarSpeed = 5f;

    private static readonly GameStatic<CarSelectionVey> Ins = new();

    public static CarSelectionVey? Instance
    {
        get => Ins.Value;
        set => Ins.Value = value;
    }

    /// <summary>
    /// Position in this list is part of the save format: ownership and the chosen car are stored by
    /// index, so reordering the list hands a saved unlock to a different car.
    /// </summary>
    public List<CarInfo> cars = new();
    public UiSlider? speedSlider;
    public UiSlider? brakeSlider;
    public UiSlider? powerSlider;
    public UiSlider? engineSlider;
    public UiText? carNameText;
    public UiText? priceText;
    public UiText? ScoreText;
    public SceneObject? buyButton;
    public SceneObject? unlockButton;
    public SceneObject? useButton;
    public SceneObject? NotEnoughCash;
    public SceneObject? CarsMainObject;
    public ParticleSystem? carBelowParticles;
    public int selectedCarIndex;
    /// <summary>
    /// Copy of the wallet balance for display; Refresh overwrites it, so changing it here spends or
    /// grants nothing.
    /// </summary>
    public int coins;
    public SceneObject? currentCar;
    public int totalCarsUnlockedWithCoins;

    private Sequence? _popup;

    protected override void OnCreated()
    {
        // The first instance created keeps the slot; a later one leaves it alone while it is
        // filled.
        if (Instance == null)
        {
            Instance = this;
        }
    }

    protected override void OnEnabled() => CarsMainObject.SetActiveIfSet(true);

    protected override void OnDisabled() => CarsMainObject.SetActiveIfSet(false);

    protected override void OnStarted()
    {
        coins = Wallet.Coin(Runtime.Prefs).Balance;
        ShowBalance();
        if (cars.Count > 0)
        {
            // The first car counts as owned in Refresh even without a saved flag, and UnlockCar
            // grants it without touching the wallet.
            cars[0].isFirstCar = true;
        }

        foreach (var car in cars)
        {
            // All prefabs are hidden first because SelectCar hides just currentCar, which need not
            // be the one left visible in the scene.
            car.carPrefab.SetActiveIfSet(false);
        }

        for (var i = 0; i < cars.Count; i++)
        {
            cars[i].unlocked = Runtime.Prefs.GetInt(PrefKeys.CarUnlocked(i)) == 1;
        }

        // An empty list is handled apart because Math.Clamp throws when its maximum (here -1) is
        // below its minimum.
        selectedCarIndex = cars.Count == 0 ? 0 : Math.Clamp(selectedCarIndex, 0, cars.Count - 1);
        SelectCar(selectedCarIndex);
        Refresh();
    }

    protected override void OnFrame()
    {
        var car = Current;
        if (car == null)
        {
            return;
        }

        // The share of the remaining gap to close this frame. At 0.02 s it is 0.02 * 5 = 0.1, so a
        // bar at 0 heading for 0.5 moves to 0.05. Frames of 0.2 s or longer are capped at 1,
        // landing on the target instead of overshooting.
        var t = Math.Clamp(Clock.DeltaTime * BarSpeed, 0f, 1f);
        Glide(speedSlider, car.speed, t);
        Glide(brakeSlider, car.brake, t);
        Glide(powerSlider, car.power, t);
        Glide(engineSlider, car.engine, t);
    }

    private static void Glide(UiSlider? bar, float target, float t)
    {
        if (bar != null)
        {
            bar.Value += (target - bar.Value) * t;
        }
    }

    public CarInfo? Current => selectedCarIndex >= 0 && selectedCarIndex < cars.Count ? cars[selectedCarIndex] : null;

    public void SelectNextCar() => Page(1);

    public void SelectPreviousCar() => Page(-1);

    private void Page(int step)
    {
        carBelowParticles?.Play();
        if (cars.Count == 0)
        {
            return;
        }

        // Wraps at both ends. C# keeps the sign of a negative remainder, hence the added Count:
        // with 4 cars, stepping back from 0 gives (-1 + 4) % 4 = 3, and stepping on from 3 gives
        // (0 + 4) % 4 = 0.
        selectedCarIndex = ((selectedCarIndex + step) % cars.Count + cars.Count) % cars.Count;
        SelectCar(selectedCarIndex);
    }

    /// <summary>
    /// Shows the car but leaves selectedCarIndex as it is. Callers set that first, because Refresh
    /// and the stat bars read Current rather than this argument.
    /// </summary>
    public void SelectCar(int index)
    {
        if (index < 0 || index >= cars.Count)
        {
            return;
        }

        if (priceText != null)
        {
            priceText.Text = cars[index].price.ToString(CultureInfo.InvariantCulture);
        }

        // Hide before show: with a single car, paging selects the same prefab again, and the
        // reverse order would leave it hidden.
        currentCar.SetActiveIfSet(false);
        currentCar = cars[index].carPrefab;
        currentCar.SetActiveIfSet(true);
        Refresh();
    }

    public void UnlockCar()
    {
        var car = Current;
        if (car == null)
        {
            return;
        }

        if (!car.unlocked)
        {
            if (car.isFirstCar)
            {
                // Reached before any TrySpend, so the price set on the first car is not charged.
                Own(car);
            }
            else if (Wallet.Coin(Runtime.Prefs).TrySpend(car.price))
            {
                coins = Wallet.Coin(Runtime.Prefs).Balance;
                Own(car);
            }
            else
            {
                ShowNotEnoughCash();
            }
        }
        else if (!car.isFirstCar && Wallet.Coin(Runtime.Prefs).Balance < car.price)
        {
            ShowNotEnoughCash();
        }
    }

    public void UnlockCarWithAd()
    {
        var car = Current;
        if (car is { unlocked: false })
        {
            Own(car);
        }
    }

    public void UnlockAllCars()
    {
        foreach (var car in cars)
        {
            car.unlocked = true;
        }

        Save();
        unlockButton.SetActiveIfSet(false);
        buyButton.SetActiveIfSet(false);
        Refresh();
    }

    public void UseTheCar() => Runtime.Prefs.SetInt(PrefKeys.SelectedCar, selectedCarIndex);

    public void PlayClickSound()
    {
    }

    private void Own(CarInfo car)
    {
        car.unlocked = true;
        Save();
        Refresh();
    }

    /// <summary>
    /// Writes the flags of the whole list, not just the changed car, so they must have been loaded
    /// by OnStarted before anything calls this.
    /// </summary>
    private void Save()
    {
        for (var i = 0; i < cars.Count; i++)
        {
            Runtime.Prefs.SetInt(PrefKeys.CarUnlocked(i), cars[i].unlocked ? 1 : 0);
        }

        Runtime.Prefs.Save();
    }

    /// <summary>
    /// The buttons for the current car and the balance. The balance is read from the wallet, not
    /// written from the working copy, so coins the open world adds meanwhile are never overwritten.
    /// </summary>
    public void Refresh()
    {
        coins = Wallet.Coin(Runtime.Prefs).Balance;
        ShowBalance();
        var car = Current;
        if (car == null)
        {
            return;
        }

        var free = car.unlocked || car.isFirstCar;
        unlockButton.SetActiveIfSet(!free);
        buyButton.SetActiveIfSet(!free);
        useButton.SetActiveIfSet(free);
    }

    private void ShowBalance()
    {
        if (ScoreText != null)
        {
            ScoreText.Text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowNotEnoughCash()
    {
        // Stops the earlier countdown so it cannot hide the renewed popup. Without this, a second
        // press 1.5 s after the first would see its message vanish after 0.5 s.
        StopSequence(_popup);
        _popup = StartSequence(Popup());
    }

    private IEnumerator Popup()
    {
        NotEnoughCash.SetActiveIfSet(true);
        yield return Wait.Seconds(NotEnoughCashSeconds);
        NotEnoughCash.SetActiveIfSet(false);
    }
}
