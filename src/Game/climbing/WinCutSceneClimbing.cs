/*
 * Runs the end of a climbing level as a chain of routines steered by a few shared fields. The
 * trigger starts PlayCutScene, which ends by showing the tip screen and setting _canShoot; from
 * then on OnFrame runs the duel, turning taps into ShootWeb routines and counting _timer down. The
 * webs raise _totalShots, and OnFrame reads it on a later pass to start Win, while a timer at zero
 * starts ShootToCharacter. ReviveCharacter is the way back from a loss: it puts the duel's fields
 * and screens back without replaying the cut-scene. OnFirstFrame has to pick the drone and fill
 * the timer before any of this.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The roof finale of a climbing level, on the trigger at the top of the wall. When the hero enters it a
/// short cut-scene takes over (jump, landing, the camera to a fixed view, one drone swinging in front of the hero);
/// then a timed duel: each tap throws a web at the drone from alternate hands, and four webs before the timer runs
/// out win. Out of time, the drone fires a last salvo and the hero falls; the lose screen's retry restarts the duel.
/// It also reports the level's start.</summary>
public sealed class WinCutSceneClimbing : Component
{
    public const float WebSpeed = 20;
    public const int ShotsToWin = 4;
    /// <summary>
    /// TapGap both delays the web after a tap and blocks further taps; ShotCountDelay then runs
    /// before the web counts. With taps at 0, 0.1, 0.2 and 0.3 s the counts fall at about 0.4, 0.5,
    /// 0.6 and 0.7 s, so a win takes at least some 0.7 s from the first tap.
    /// </summary>
    public const float TapGap = 0.1f, ShotCountDelay = 0.3f;
    public static readonly Color TimerYellow = new(1, 235 / 255f, 4 / 255f, 1);
    public static readonly Color TimerRed = new(1, 0, 0, 1);
    public static readonly Color TimerGreen = new(0, 1, 0, 1);

    internal EnemiesContainerMovement? _enemiesContainerMovement;
    internal EnemyClimbing[] _enemiesClimbing = Array.Empty<EnemyClimbing>();
    internal EnemyClimbing? _currentEnemy;
    /// <summary>
    /// The chosen drone's position relative to its parent, taken before the climb so that TakeOver
    /// can undo whatever roaming the drone has done since.
    /// </summary>
    internal Vector3 _startEnemyPos;
    internal CharacterClimbing? _characterClimbing;
    internal CharacterHpClimbing? _characterHpClimbing;
    internal CameraClimbing? _cameraClimbing;
    internal Animator? _characterAnimator;
    internal Transform? _characterLeftHand, _characterRightHand;
    internal GameObject? _characterCanvas, _joystickCanvas, _playScreen;
    internal GameObject? _crosshair, _tipScreen;
    internal Image? _timerImage;
    internal GameObject? _confetti, _winScreen, _loseScreen;
    internal Transform? _jumpPosition, _landingPosition, _cameraPosition, _enemyPosition;
    internal Template? _webPrefab;
    /// <summary>
    /// _isHandled keeps the cut-scene to a single run. _canShoot gates taps and is switched off and
    /// on again by each web. _isWon keeps Win from starting twice and stops the timer.
    /// </summary>
    internal bool _isHandled, _canShoot, _isWon;
    /// <summary>
    /// _shootHandIndex is 0 for the left hand and 1 for the right, so a fresh duel throws left,
    /// right, left, right.
    /// </summary>
    internal int _shootHandIndex, _totalShots;
    internal float _timer;
    internal ConfigClimbing? _config;

    /// <summary>
    /// Web routines overlap, because a new tap is accepted before the previous web has counted, so
    /// they come from a pool; the three routines below are one reused object each.
    /// </summary>
    readonly RoutinePool<ShootWeb> _shots;
    readonly PlayCutScene _cutScene;
    readonly Win _win;
    readonly ShootToCharacter _shot;

    public WinCutSceneClimbing()
    {
        // A web counts 0.4 s after its tap and taps come every 0.1 s at most.
        _shots = new(() => new ShootWeb(this), 5);
        _cutScene = new PlayCutScene(this);
        _win = new Win(this);
        _shot = new ShootToCharacter(this);
    }

    public bool IsHandled => _isHandled;
    public bool CanShoot => _canShoot;
    public bool IsWon => _isWon;
    public int TotalShots => _totalShots;
    public float Timer => _timer;
    /// <summary>The duel is on: the hint panel (and its timer) is up.</summary>
    public bool DuelShown => _tipScreen != null && _tipScreen.ActiveSelf;
    public GameObject? Crosshair => _crosshair;
    public EnemyClimbing? CurrentEnemy => _currentEnemy;

    protected override void OnFirstFrame()
    {
        _config = FindFirst<ConfigClimbing>(includeInactive: true);
        if (_config == null) Runtime.Log.Warn($"{this}: no climbing configuration; the duel runs on the defaults");
        _timer = Config.timeToKillEnemy;
        Analytics.LevelStarted(Runtime);
        // The loop does not stop at the first match: with several active drones the last one in
        // the array becomes the roof's drone. Empty slots and inactive drones are passed over.
        for (int i = 0; i < _enemiesClimbing.Length; i++)
        {
            var e = _enemiesClimbing[i];
            if (e == null || !e.GameObject.ActiveSelf) continue;
            _currentEnemy = e;
            _startEnemyPos = e.Transform.LocalPosition;
        }
        if (_currentEnemy == null) Runtime.Log.Warn($"{this}: no drone for the roof");
    }

    /// <summary>
    /// Gives a configuration in every case: the cached one, one found in the scene, or a new
    /// component with default values added to this object. Code that needs a value reads this and
    /// not _config, which may be null.
    /// </summary>
    ConfigClimbing Config => _config ??= FindFirst<ConfigClimbing>(includeInactive: true) ?? GameObject.AddComponent<ConfigClimbing>();

    protected override void OnTriggerEnter(Collider other)
    {
        // The flag is set before the routine starts and this class does not clear it, so entering
        // again, even after a revive, does nothing. Colliders without the hero's component are
        // ignored.
        if (_isHandled || other.GameObject.GetComponent<CharacterClimbing>() == null) return;
        _isHandled = true;
        StartSequence(_cutScene, nameof(PlayCutScene));
    }

    Transform? HeroTransform => _characterClimbing != null ? _characterClimbing.Transform : null;

    /// <summary>The hero jumps onto the roof and lands, the camera moves to its fixed view and the drone swings in
    /// front of the hero; then the duel begins.</summary>
    sealed class PlayCutScene(WinCutSceneClimbing w) : Routine
    {
        /// <summary>
        /// The waits add up to 0.9 + 0.35 + 0.15 + 0.5 = 1.9 s. The camera and drone moves begun in
        /// TakeOver last 1.5 s, so both are in place when the duel opens.
        /// </summary>
        protected override bool Advance(ref Wait wait)
        {
            var ht = w.HeroTransform;
            switch (Stage)
            {
                case 0:
                    w.TakeOver();
                    return Next(1, Wait.Seconds(0.9f), ref wait);
                case 1:
                    if (ht != null)
                    {
                        // The jump move lasts 1 s and only 0.9 s have passed. Completing it first
                        // keeps it from pulling against the landing move on the same transform.
                        w.Runtime.Tweens.Complete(ht, withCallbacks: false);
                        if (w._landingPosition != null) ht.MoveTo(w._landingPosition.Position, 0.65f);
                    }
                    return Next(2, Wait.Seconds(0.35f), ref wait);
                case 2:
                    w._characterAnimator?.SetTrigger(AnimNames.Land);
                    return Next(3, Wait.Seconds(0.15f), ref wait);
                case 3:
                    // The landing move has run 0.5 s of its 0.65 s here; completing it puts the
                    // hero on the landing spot as the Land animation plays.
                    if (ht != null) w.Runtime.Tweens.Complete(ht, withCallbacks: false);
                    return Next(4, Wait.Seconds(0.5f), ref wait);
                default:
                    w._characterAnimator?.SetLayerWeight(AnimNames.ArmsLayer, 0.8f);
                    w._crosshair?.SetActive(true);
                    w._canShoot = true;
                    // Showing the tip screen is what starts the countdown, since OnFrame lowers
                    // the timer only while this object is active.
                    w._tipScreen?.SetActive(true);
                    return false;
            }
        }
    }

    /// <summary>The cut-scene's first moment: the joystick, health and followers let go, the drone is placed, and the
    /// jump and the camera's move start.</summary>
    void TakeOver()
    {
        var hero = _characterClimbing;
        if (hero != null)
        {
            hero.Enabled = false;
            var body = hero.GetComponent<RigidBody>();
            // With its own control off, the body is made kinematic and stopped so that neither
            // gravity nor leftover speed disturbs the scripted jump.
            if (body != null) { body.IsKinematic = true; body.Velocity = Vector3.Zero; }
            var col = hero.GetComponent<Collider>();
            if (col != null) col.Enabled = false;
        }
        _joystickCanvas?.SetActive(false);
        _characterCanvas?.SetActive(false);
        if (_characterHpClimbing != null) _characterHpClimbing.Enabled = false;
        // This component writes the container's position and rotation every frame, so it has to be
        // off before the moves below can take hold; the camera's follower is switched off for the
        // same reason.
        if (_enemiesContainerMovement != null) _enemiesContainerMovement.Enabled = false;

        var drone = _currentEnemy;
        if (drone != null)
        {
            // The drone's own sequences are stopped before its local pose is reset, otherwise they
            // could move it again while the container carries it to the roof.
            drone.StopSequences();
            drone.Transform.LocalPosition = _startEnemyPos;
            drone.Transform.LocalRotation = Quaternion.Identity;
            // The shift changes the marker itself, so it must come before the container's move
            // reads the marker's position. It would add up if repeated, which the single run of
            // the cut-scene prevents.
            if (drone.moveRandom && drone.GameObject.ActiveInHierarchy && _enemyPosition != null)
            {
                // Three units towards the camera, so a roaming drone comes in front of the hero.
                _enemyPosition.Position += new Vector3(0, 0, 3);
                if (drone.GetComponentInChildren<Animator>(true) != null) drone.Transform.LocalPosition = Vector3.Zero;
            }
        }
        if (_enemiesContainerMovement != null && _enemyPosition != null)
        {
            var c = _enemiesContainerMovement.Transform;
            c.MoveTo(_enemyPosition.Position, 1.5f);
            c.RotateTo(_enemyPosition.Rotation, 1.5f);
        }
        if (_cameraClimbing != null) _cameraClimbing.Enabled = false;
        _playScreen?.SetActive(false);

        var ht = HeroTransform;
        if (ht != null) ht.Rotation = Quaternion.Identity;
        _characterAnimator?.SetTrigger(AnimNames.Jump);
        _characterAnimator?.Transform.LocalRotateTo(Quaternion.Identity, 0.25f);
        if (ht != null && _jumpPosition != null) ht.MoveTo(_jumpPosition.Position, 1f);
        if (_cameraClimbing != null && _cameraPosition != null) _cameraClimbing.Transform.MoveTo(_cameraPosition.Position, 1.5f);
    }

    protected override void OnFrame()
    {
        // True from the fourth counted web. The check stands before the tap and timer code, so a
        // web counted in time wins even if the timer would reach zero in this same frame.
        if (_totalShots > ShotsToWin - 1 && !_isWon)
        {
            // Ends webs still under way, which would otherwise set _canShoot again and go on
            // counting. It comes before Win is started so that it does not end that routine too.
            StopSequences();
            _isWon = true;
            _canShoot = false;
            StartSequence(_win, nameof(Win));
        }

        if (Input.PointerPressed && _canShoot)
        {
            if (_shootHandIndex == 1)
            {
                _characterAnimator?.SetTrigger(AnimNames.ShotRight);
                StartSequence(_shots.Get().From(_characterRightHand), nameof(ShootWeb));
                _shootHandIndex = 0;
            }
            else if (_shootHandIndex == 0)
            {
                _characterAnimator?.SetTrigger(AnimNames.ShotLeft);
                StartSequence(_shots.Get().From(_characterLeftHand), nameof(ShootWeb));
                _shootHandIndex = 1;
            }
            // Hiding the crosshair does not affect the aim: ShootWeb still reads the position of
            // its transform.
            _crosshair?.SetActive(false);
        }

        // The win check is needed here because the tip screen stays up until Win's first stage
        // hides it, and a won duel must not run out of time.
        if (_tipScreen != null && _tipScreen.ActiveSelf && !_isWon)
        {
            _timer -= Time.DeltaTime;
            float limit = Config.timeToKillEnemy;
            if (_timerImage != null)
            {
                _timerImage.FillAmount = limit > 0 ? _timer / limit : 0;
                float fill = _timerImage.FillAmount;
                // Both tests run, so below a quarter red replaces yellow. With a limit of 10 s the
                // image turns yellow under 5 s and red under 2.5 s; a limit of zero or less gives
                // an empty image.
                if (fill < 0.5f) _timerImage.Color = TimerYellow;
                if (fill < 0.25f) _timerImage.Color = TimerRed;
            }
            if (_timer <= 0)
            {
                // ShootToCharacter hides the tip screen in its first stage, and that closes this
                // branch until a revive.
                _canShoot = false;
                StartSequence(_shot, nameof(ShootToCharacter));
            }
        }
    }

    /// <summary>One web: a short wind-up, the web from the hand towards the crosshair, and the shot counts a moment later.</summary>
    sealed class ShootWeb(WinCutSceneClimbing w) : Routine
    {
        Transform? _hand;
        /// <summary>
        /// Pooled routines keep their old hand, so this must be called for every throw; it returns
        /// the routine so the call can sit inside StartSequence.
        /// </summary>
        public ShootWeb From(Transform? hand) { _hand = hand; return this; }

        protected override bool Advance(ref Wait wait)
        {
            switch (Stage)
            {
                case 0:
                    w._canShoot = false;
                    return Next(1, Wait.Seconds(TapGap), ref wait);
                case 1:
                    // The start point falls back from the hand to the hero and then to this
                    // trigger object, so a web can be thrown with references unset.
                    var from = _hand != null ? _hand.Position : w.HeroTransform?.Position ?? w.Transform.Position;
                    if (w._webPrefab != null)
                    {
                        var web = w.Spawn(w._webPrefab, from, Quaternion.Identity);
                        // The start and target points set both direction and lifetime: 8 units
                        // apart at speed 20 means 0.4 s of flight and removal after 0.45 s.
                        var to = w._crosshair != null ? w._crosshair.Transform.Position : from + Mathx.Forward;
                        var body = web.GetComponent<RigidBody>() ?? web.GetComponentInChildren<RigidBody>();
                        if (body != null) body.Velocity = WebSpeed * Mathx.SafeNormalize(to - from);
                        GameSounds.Play(w.Runtime, GameSound.WebShot);
                        // It stops at the drone's place: gone when it gets there.
                        w.Destroy(web, Vector3.Distance(from, to) / WebSpeed + 0.05f);
                    }
                    // Taps open again before this web has counted. Without a prefab nothing is
                    // seen or heard, but the throw still counts.
                    w._canShoot = true;
                    return Next(2, Wait.Seconds(ShotCountDelay), ref wait);
                default:
                    // The count rests on time alone; no contact with the drone is tested.
                    w._totalShots++;
                    return false;
            }
        }
    }

    /// <summary>The drone spins and drops away, confetti, the completed event, an interstitial, then the rewards.</summary>
    sealed class Win(WinCutSceneClimbing w) : Routine
    {
        /// <summary>
        /// Measured from the win, the spin starts at 0.5 s, the drop at 1 s, confetti and the
        /// completed event come at 2 s, the interstitial at 4 s and the rewards at 6 s. The spin
        /// and the drop overlap on the container, whose follower TakeOver has already switched off.
        /// </summary>
        protected override bool Advance(ref Wait wait)
        {
            var container = w._enemiesContainerMovement?.Transform;
            switch (Stage)
            {
                case 0:
                    w._tipScreen?.SetActive(false);
                    w._crosshair?.SetActive(false);
                    w._canShoot = false;
                    return Next(1, Wait.Seconds(0.5f), ref wait);
                case 1:
                    container?.RotateTo(SpinAway, 4f);
                    return Next(2, Wait.Seconds(0.5f), ref wait);
                case 2:
                    // The height is relative to this trigger: with the trigger at y = 50 the
                    // container sinks to y = 40.
                    container?.MoveYTo(w.Transform.Position.Y - 10, 5f);
                    return Next(3, Wait.Seconds(1f), ref wait);
                case 3:
                    w._confetti?.SetActive(true);
                    Analytics.LevelCompleted(w.Runtime);
                    return Next(4, Wait.Seconds(2f), ref wait);
                case 4:
                    var ads = w.Runtime.Services.Get<IInterstitials>();
                    // The routine takes no result from the ad; the rewards follow after the fixed
                    // wait, with or without an advertising service.
                    if (ads != null) ads.ShowInterstitial(null, WinLoseManagerWebFighting.InterstitialData);
                    else w.Runtime.Log.Info("no advertising wrapper; no interstitial after the level");
                    return Next(5, Wait.Seconds(2f), ref wait);
                default:
                    w.ShowRewards();
                    return false;
            }
        }
    }

    static readonly Quaternion SpinAway = Mathx.FromEulerDegrees(new Vector3(35, 360, 40));

    void ShowRewards()
    {
        // The chest references sit on the win screen object. The chests replace the win screen
        // only when they are due and their screen is set; otherwise the plain win screen is shown.
        var refs = _winScreen?.GetComponent<ChestsScreenReferences>();
        if (refs != null && refs.ChestsDue && refs.chestsScreen != null) refs.chestsScreen.SetActive(true);
        else if (_winScreen != null) _winScreen.SetActive(true);
        else Runtime.Log.Warn($"{this}: no win screen to show");
    }

    /// <summary>Out of time: the drone's last salvo, the hero falls, the lose screen.</summary>
    sealed class ShootToCharacter(WinCutSceneClimbing w) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            switch (Stage)
            {
                case 0:
                    if (w._characterClimbing != null) w._characterClimbing.isDeadOnTheRoof = true;
                    w._crosshair?.SetActive(false);
                    w._tipScreen?.SetActive(false);
                    w._currentEnemy?.ShootToPlayer();
                    // The wait matches the rockets' flying time from the configuration, so the
                    // hero falls when the salvo should arrive.
                    return Next(1, Wait.Seconds(w.Config.rocketsFlyingTime), ref wait);
                case 1:
                    // The duel holds the arms layer at 0.8; it is dropped to 0 so that it does not
                    // cover the arms in the Die animation.
                    w._characterAnimator?.SetLayerWeight(AnimNames.ArmsLayer, 0);
                    w._characterAnimator?.SetTrigger(AnimNames.Die);
                    Analytics.LevelFailed(w.Runtime);
                    return Next(2, Wait.Seconds(0.5f), ref wait);
                default:
                    w._loseScreen?.SetActive(true);
                    return false;
            }
        }
    }

    /// <summary>The retry after a death on the roof: the duel again with a full timer; webs already counted still count.</summary>
    public void ReviveCharacter()
    {
        _crosshair?.SetActive(true);
        _canShoot = true;
        _tipScreen?.SetActive(true);
        // The timer must be refilled along with showing the tip screen, or the next OnFrame would
        // find it at zero and start the loss again. _totalShots is kept: after three counted webs,
        // one more wins.
        _timer = Config.timeToKillEnemy;
        // OnFrame sets only yellow and red, so green has to be restored here.
        if (_timerImage != null) _timerImage.Color = TimerGreen;
        _characterAnimator?.SetTrigger(AnimNames.Revive);
        _characterAnimator?.SetLayerWeight(AnimNames.ArmsLayer, 0.8f);
    }
}
