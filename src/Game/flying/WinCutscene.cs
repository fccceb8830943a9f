/*
 * Runs the finale of a flying level as one pooled sequence. OnCreate looks up the villain and its
 * animator, so the villain has to be in the scene first; Win then starts WinningRoutine, where
 * each stage does its work and names the next stage and the wait before it. Stage 0 takes the hero
 * and the villain away from their own components and slows time, and stage 2 hands the hero back
 * and restores time. Missing scene references are skipped, so the sequence still reaches its end.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Starts and ends a flying level. It reports the level's start on its first frame; when the hero touches the
/// villain it plays the kick in half-speed slow motion (the villain flies off and drops), then confetti, the completed
/// event, an interstitial request and the reward screens. It stands at the finish: the web villain measures its
/// distance to the finish against this object. Nothing is saved here and the level number is not advanced: the
/// end-of-level screens do both.</summary>
public sealed class WinCutscene : Component
{
    public const float SlowTimeScale = 0.5f;
    public const float DefaultPhysicsStep = 0.02f;
    public const float KickTurnTime = 0.15f;
    public const float KickTime = 1f;
    /// <summary>
    /// Half of KickTime, so the blow falls while the hero is still on its way.
    /// </summary>
    public const float KickWait = 0.5f;
    public const float VillainFlyTime = 1f;
    /// <summary>
    /// Counted from this object, not from the villain: with this object at Z 512 the villain flies
    /// to 532.
    /// </summary>
    public const float VillainFlyDistance = 20;
    public const float DropWait = 0.2f;
    public const float TurnBackTime = 0.5f;
    /// <summary>
    /// Seconds per unit of height, so a higher fall takes longer: 20 units take 1 s, 40 take 2 s.
    /// </summary>
    public const float FallPerUnit = 0.05f;
    public const float LandWait = 1f;
    public const float ConfettiWait = 2f;
    public const float AdWait = 1f;

    public CharacterFlying? _character;
    public Animator? _characterAnimator;
    public GameObject? _characterView;
    public RigidBody? _characterRigidbody;
    public int _raycastLayerMask = FlyingLayers.GroundMask;
    public GameObject? _playScreen;
    public GameObject? _confetti;
    public GameObject? _winScreen;
    VillainFlyingHoverboard? _villain;
    Animator? _villainAnimator;
    readonly List<ParticleSystem> _effects = new(8);
    readonly RoutinePool<WinningRoutine> _winning;

    public WinCutscene() => _winning = new(() => new WinningRoutine(this));

    /// <summary>
    /// Set by Win and not cleared again, so it stays true after the sequence has ended.
    /// </summary>
    public bool IsWinning { get; private set; }
    /// <summary>The reward screen the finale showed (null until then).</summary>
    public GameObject? ShownScreen { get; private set; }

    protected override void OnCreate()
    {
        // A level without a villain only logs a warning; the stages leave out its parts and the
        // reward screen still comes.
        _villain = FindFirst<VillainFlyingHoverboard>(true);
        _villainAnimator = _villain?.GetComponentInChildren<Animator>(true);
        if (_villain == null) Runtime.Log.Warn($"{this}: no villain in the scene");
    }

    protected override void OnFirstFrame() => Analytics.LevelStarted(Runtime);

    public void Win()
    {
        IsWinning = true;
        StartSequence(_winning.Get(), "Winning");
    }

    /// <summary>
    /// Finds one emitter, then plays everything under its parent. The emitters therefore need a
    /// group object of their own: placed directly under the villain, they would make the villain
    /// the root and play all its particle systems.
    /// </summary>
    void PlayVillainEffect()
    {
        var first = _villain?.GetComponentInChildren<ParticleSystem>(true);
        if (first == null) return;
        // The effect is the first one's whole set of emitters (flash, sparks, puff).
        var root = first.Transform.Parent ?? first.Transform;
        // Activated before Play, as emitters on an inactive object would not run.
        if (!root.GameObject.ActiveSelf) root.GameObject.SetActive(true);
        _effects.Clear();
        root.GameObject.GetComponentsInChildren(_effects, includeInactive: true);
        for (int i = 0; i < _effects.Count; i++) _effects[i].Play();
        _effects.Clear();
    }

    void ShowRewardScreen()
    {
        // The chests references sit on the win screen's object, so without a win screen the chests
        // screen is not reached either.
        var refs = _winScreen?.GetComponent<ChestsScreenReferences>();
        if (refs != null && refs.ChestsDue)
        {
            // The return keeps the win screen from opening as well; with no chests screen set, the
            // code falls through to it.
            if (refs.chestsScreen != null) { refs.chestsScreen.SetActive(true); ShownScreen = refs.chestsScreen; return; }
            Runtime.Log.Warn($"{this}: keys for the chests but no chests screen; showing the win screen");
        }
        if (_winScreen != null) { _winScreen.SetActive(true); ShownScreen = _winScreen; }
        else Runtime.Log.Warn($"{this}: no win screen to show");
    }

    /// <summary>
    /// Adding up the waits from the kick: blow at 0.5, release at 0.7, confetti at 1.7,
    /// interstitial at 3.7, reward screen at 4.7.
    /// </summary>
    sealed class WinningRoutine(WinCutscene w) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            var time = w.Time;
            var villain = w._villain;
            switch (Stage)
            {
                case 0:
                    w._playScreen?.SetActive(false);
                    // With both components off and the body kinematic, neither the chase code nor
                    // physics works against the moves started below.
                    if (villain != null) villain.Enabled = false;
                    if (w._character != null) w._character.Enabled = false;
                    if (w._characterRigidbody != null) w._characterRigidbody.IsKinematic = true;
                    w._characterAnimator?.SetTrigger(AnimNames.Kick);
                    GameSounds.Play(w.Runtime, GameSound.Kick);
                    w._characterView?.Transform.RotateTo(Mathx.FromEulerDegrees(new Vector3(0, 70, 0)), KickTurnTime);
                    time.TimeScale = SlowTimeScale;
                    // Scaled with time, to 0.5 * 0.02 = 0.01, so physics keeps the same number of
                    // steps per real second and slow motion stays smooth.
                    time.PhysicsStep = SlowTimeScale * DefaultPhysicsStep;
                    // The target is read once, here; the villain's flight in stage 1 does not
                    // redirect the hero.
                    if (villain != null && w._characterRigidbody != null)
                        w._characterRigidbody.Transform.MoveTo(villain.Transform.Position, KickTime);
                    return Next(1, Wait.Seconds(KickWait), ref wait);
                case 1:
                    if (villain != null)
                    {
                        villain.DropHoverboard();
                        w._villainAnimator?.SetTrigger(AnimNames.Die);
                        villain.Transform.MoveZTo(w.Transform.Position.Z + VillainFlyDistance, VillainFlyTime);
                    }
                    w.PlayVillainEffect();
                    return Next(2, Wait.Seconds(DropWait), ref wait);
                case 2:
                    w._characterView?.Transform.RotateTo(Quaternion.Identity, TurnBackTime);
                    // Undoes the slow motion of stage 0. A change that ends the sequence before
                    // this point has to restore both values itself.
                    time.TimeScale = 1;
                    time.PhysicsStep = DefaultPhysicsStep;
                    if (villain != null)
                    {
                        var from = villain.Transform.Position;
                        // Looks for ground under the villain's present position, while its forward
                        // flight is still running; the fall changes only Y, so the two combine
                        // into an arc. With no ground within 1000 it does not drop.
                        if (w.Runtime.Physics.Raycast(from, -Vector3.UnitY, out var hit, 1000, w._raycastLayerMask))
                        {
                            villain.Transform.MoveYTo(hit.Point.Y - 0.5f, Vector3.Distance(from, hit.Point) * FallPerUnit);
                            if (villain._modelRoot != null) villain._modelRoot.LocalRotation = Quaternion.Identity;
                        }
                    }
                    if (w._character != null)
                    {
                        w._character.Enabled = true;
                        w._character.StopFlying(CharacterFlying.CharacterStates.Falling);
                    }
                    if (w._characterRigidbody != null) w._characterRigidbody.IsKinematic = false;
                    return Next(3, Wait.Seconds(LandWait), ref wait);
                case 3:
                    w._confetti?.SetActive(true);
                    Analytics.LevelCompleted(w.Runtime);
                    return Next(4, Wait.Seconds(ConfettiWait), ref wait);
                case 4:
                    var ads = w.Runtime.Services.Get<IInterstitials>();
                    // The sequence does not wait for the advertisement to close: the reward screen
                    // follows after AdWait whether or not one was shown.
                    if (ads != null) ads.ShowInterstitial(null, WinLoseManagerWebFighting.InterstitialData);
                    else w.Runtime.Log.Info("no advertising wrapper; no interstitial after the level");
                    return Next(5, Wait.Seconds(AdWait), ref wait);
                default:
                    w.ShowRewardScreen();
                    return false;
            }
        }
    }
}
