/*
 * Shows short messages or a spinner on one line, reached by other code through the static
 * Instance, which Start sets and OnDestroy clears. The ShowInfo to ShowError methods differ in
 * colour alone and all go through Show, which can start a timer that hides the line again.
 * ShowLoading swaps the message for the spinner. The hideRoutine field holds the running timer;
 * Show and ShowLoading cancel it first, so an old timer cannot hide newer content.
 */
using System.Collections;
using System.Numerics;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Routines;
using Batik.Engine.UI;

namespace Batik.App.ARScan;

/// <summary>The status line of the AR scan screen: one coloured message, or a spinner while something loads.</summary>
public sealed class ARScanStatusUI : Component
{
    public static readonly Color32 InfoColour = new(255, 255, 255);
    public static readonly Color32 SuccessColour = new(89, 255, 115);
    public static readonly Color32 WarningColour = new(255, 217, 76);
    public static readonly Color32 ErrorColour = new(255, 128, 128);

    /// <summary>The live status line; null when the scene has none.</summary>
    public static ARScanStatusUI? Instance { get; private set; }

    public Text? statusText;
    public CanvasGroup? canvasGroup;
    public GameObject? loadingSpinner;
    public float spinnerSpeed = 200f;
    private Coroutine? hideRoutine;

    protected override void Start()
    {
        Instance = this;
        // A text assigned by the builder is kept; otherwise the first one among the children is
        // taken, inactive ones included.
        if (statusText == null)
        {
            statusText = GameObject.GetComponentInChildren<Text>(includeInactive: true);
            if (statusText == null) Log.Warning("[ARScanStatusUI] statusText belum di-assign dan tidak ketemu di child.");
        }
        SetSpinner(false);
    }

    protected override void OnDestroy()
    {
        // Another line may have become Instance in the meantime, and that one must not be cleared.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// With autoHideSeconds at 0 or below, the message stays until something else changes the line.
    /// Without a text the call does nothing.
    /// </summary>
    public void Show(string message, Color32 color, float autoHideSeconds = 0)
    {
        if (statusText == null) return;
        statusText.Value = message ?? "";
        statusText.Color = color;
        SetVisible(true);
        SetSpinner(false);
        CancelHide();
        if (autoHideSeconds > 0) hideRoutine = StartCoroutine(AutoHide(autoHideSeconds));
    }

    public void ShowInfo(string msg, float autoHideSeconds = 0) => Show(msg, InfoColour, autoHideSeconds);
    public void ShowSuccess(string msg, float autoHideSeconds = 0) => Show(msg, SuccessColour, autoHideSeconds);
    public void ShowWarning(string msg, float autoHideSeconds = 0) => Show(msg, WarningColour, autoHideSeconds);
    public void ShowError(string msg, float autoHideSeconds = 0) => Show(msg, ErrorColour, autoHideSeconds);

    /// <summary>Spinner only: the message is not shown.</summary>
    public void ShowLoading(string msg = "")
    {
        CancelHide();
        if (statusText != null) statusText.Value = "";
        SetVisible(true);
        SetSpinner(true);
    }

    public void Hide()
    {
        SetSpinner(false);
        SetVisible(false);
    }

    /// <summary>Whether the spinner is turning.</summary>
    public bool IsLoading => loadingSpinner is { ActiveSelf: true };

    /// <summary>Whether the line is shown.</summary>
    public bool IsShown => canvasGroup != null ? canvasGroup.Alpha > 0 : statusText is { GameObject.ActiveSelf: true };

    protected override void Update()
    {
        // Scaled by frame time, so the speed does not depend on the frame rate: at 200 and a frame
        // of 0.02 s the step is 4. A hidden spinner is not turned.
        if (loadingSpinner is { ActiveInHierarchy: true })
            loadingSpinner.Transform.Rotate(Vector3.UnitZ, -spinnerSpeed * Time.DeltaTime);
    }

    private IEnumerator AutoHide(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SetSpinner(false);
        SetVisible(false);
        // The routine ends here, so its handle is dropped and CancelHide will not try to stop a
        // finished one.
        hideRoutine = null;
    }

    private void CancelHide()
    {
        if (hideRoutine == null) return;
        StopCoroutine(hideRoutine);
        hideRoutine = null;
    }

    private void SetVisible(bool visible)
    {
        // With a group, hiding only sets the opacity and the objects stay active; without one, the
        // text's object itself is switched. IsShown tests the same two cases and must change along
        // with this.
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = visible ? 1 : 0;
            canvasGroup.BlocksRaycasts = false;
        }
        else statusText?.GameObject.SetActive(visible);
    }

    private void SetSpinner(bool on) => loadingSpinner?.SetActive(on);
}
