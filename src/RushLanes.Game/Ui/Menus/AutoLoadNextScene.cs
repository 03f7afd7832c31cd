using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The loading screen: asks for consent on the first launch, then fills the loading bar at a fixed speed,
/// shows the medium banner past half way and, when the bar is full, an interstitial, and loads the game scene.
/// </summary>
public sealed class AutoLoadNextScene : Behaviour
{
    /// <summary>The stored flag: 1 once the player has accepted the consent prompt.</summary>
    public const string ConsentKey = "GDRPEnable";

    public Slider loaderSlider = null!;
    public Text ProgressText = null!;
    public float speedToLoad = MenuValues.LoadingSpeed;
    public GameObject GDPR_PopUp = null!;
    public GameObject AcceptButton = null!;
    public GameObject AfterAccept = null!;
    public GameObject OkButton = null!;
    public GameObject AfterOk = null!;
    public string privacyPolicyUrl = MenuValues.PrivacyPolicyUrl;
    bool isBannerShowed;

    /// <summary>True while the loading bar is filling (consent given).</summary>
    public bool IsLoading { get; private set; }

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(ConsentKey) != 0)
        {
            GDPR_PopUp.SetActive(false);
            StartLoading();
        }
        else
        {
            GDPR_PopUp.SetActive(true);
            Log.Info("The consent prompt is shown; loading waits for it.");
        }
    }

    public void AcceptedButtonClicked()
    {
        AcceptButton.SetActive(false);
        AfterAccept.SetActive(true);
        OkButton.SetActive(false);
        AfterOk.SetActive(true);
    }

    public void OnOkButtonClicked()
    {
        if (IsLoading) return;
        GDPR_PopUp.SetActive(false);
        PlayerPrefs.SetInt(ConsentKey, 1);
        StartLoading();
    }

    public void OnPrivacyButtonClicked() => Application.OpenURL(privacyPolicyUrl);

    void StartLoading()
    {
        IsLoading = true;
        StartRoutine(LoadNextScene(), nameof(LoadNextScene));
    }

    IEnumerator<Wait> LoadNextScene()
    {
        bool first = true;
        while (true)
        {
            if (!first)
            {
                if (!isBannerShowed && loaderSlider.value > 50f)
                {
                    isBannerShowed = true;
                    ShowBannerAds();
                }
                if (loaderSlider.value >= 100f)
                {
                    Log.Info("Loading Game Play Scene");
                    Log.Error("Showing Interstitial In <AudtoLoadNextScene> Script => Line <68>");
                    AdsHandler.Instance?.ShowInterstitialAds();
                    GotoNextScene();
                    yield break;
                }
            }
            first = false;
            if (loaderSlider.value > 100f) yield break;
            loaderSlider.value = Math.Min(100f, loaderSlider.value + speedToLoad * Time.deltaTime);
            ProgressText.text = ((int)MathF.Ceiling(loaderSlider.value)).ToString(CultureInfo.InvariantCulture) + " %";
            yield return Wait.Frame;
        }
    }

    void ShowBannerAds() => AdsHandler.Instance?.ShowBanner(AdSize.MediumRectangle);

    void GotoNextScene() => SceneManager.LoadSceneAsync(GameScene.BuildIndex);

    protected override void OnDisable()
    {
        if (!IsLoading) return;
        AdsHandler.Instance?.HideBannerAds();
        Log.Info("The loading screen's banner is hidden.");
    }
}

/// <summary>The tips under the loading bar: the first two take turns every 1.2 s.</summary>
public sealed class loading_tips_manager : Behaviour
{
    int i;
    public string[] texts = Array.Empty<string>();
    public Text main_text = null!;

    protected override void Start()
    {
        i = 0;
        StartRoutine(Tips(), nameof(Tips));
    }

    IEnumerator<Wait> Tips()
    {
        while (true)
        {
            yield return Wait.Seconds(1.2f);
            if (i < texts.Length) main_text.text = texts[i];
            i = i == 1 ? 0 : i + 1;
        }
    }
}
