using System.Globalization;
using Orbane.CameraSystem;
using Orbane.WindowsManager;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

/// <summary>
/// The screen shown when a level ends: the win or the lose panel with its button, the particles of the
/// outcome and the score line. Its button starts the next level. With <see cref="hideGameplay"/> the result
/// camera draws on its own in place of the gameplay camera, for a result screen that covers everything.
/// </summary>
public sealed class Window_Result : WindowBase
{
    public bool hideGameplay;
    internal GameObject _winHolder = null!;
    internal Button _winButton = null!;
    internal GameObject _loseHolder = null!;
    internal Button _loseButton = null!;
    internal Text _scoreTextHolder = null!;
    internal string _scoreText = "score";
    public ParticleSystem[] winParticles = [];
    public ParticleSystem[] loseParticles = [];

    protected override void Start()
    {
        if (hideGameplay)
        {
            // The result camera no longer rides on the gameplay camera's stack; it draws alone.
            var cameras = CameraManager.Instance;
            cameras.GameplayCameraData.CameraStack.Clear();
            cameras.ResultCameraData.RenderType = CameraRenderType.Base;
        }

        base.Start();
    }

    public override void Show()
    {
        var cameras = CameraManager.Instance;
        cameras.ResultCamera.Enabled = true;
        if (hideGameplay)
        {
            cameras.GameplayCamera.Enabled = false;
        }

        base.Show();

        var game = GameManager.Instance;
        var won = game.Won;
        _winHolder.SetActive(won);
        _loseHolder.SetActive(!won);
        // Taken off first, as a shown state applied again must not leave a button that sets up twice.
        _winButton.OnClick.RemoveListener(GoToGamePlay);
        _loseButton.OnClick.RemoveListener(GoToGamePlay);
        if (won)
        {
            _winButton.OnClick.AddListener(GoToGamePlay);
            Play(winParticles);
        }
        else
        {
            _loseButton.OnClick.AddListener(GoToGamePlay);
            Play(loseParticles);
        }

        _scoreTextHolder.Value = _scoreText + " " + game.Place.ToString(CultureInfo.InvariantCulture);
    }

    public override void Hide()
    {
        var cameras = CameraManager.Instance;
        cameras.ResultCamera.Enabled = false;
        if (hideGameplay)
        {
            cameras.GameplayCamera.Enabled = true;
        }

        base.Hide();

        // Taken off both buttons: the outcome may have changed since the screen was shown (a second result
        // recorded while it stood), and a handler left behind would start the next level twice.
        _winButton.OnClick.RemoveListener(GoToGamePlay);
        _loseButton.OnClick.RemoveListener(GoToGamePlay);
    }

    private static void Play(ParticleSystem[] particles)
    {
        foreach (var particle in particles)
        {
            particle.Play(withChildren: true);
        }
    }

    private void GoToGamePlay() => GameManager.Instance.GoToGamePlay();
}
