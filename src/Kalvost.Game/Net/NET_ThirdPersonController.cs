using System.Globalization;
using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Net.Protocol;
using Kalvost.Networking;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Game.Net;

/// <summary>
/// The online character: animations and triggers the base would play here go to every peer through
/// the player's view; hits count once, on the owner's peer, one point of health each; death reports
/// a point for the other team and respawns at a team spawn point 5 seconds later.
/// </summary>
public class NET_ThirdPersonController : ThirdPersonController
{
    /// <summary>Seconds of idle standing before a random idle (fixed, whatever <see cref="ThirdPersonController.RandomIdleTime"/> says).</summary>
    public const float IdleThreshold = 6f;
    public const float RespawnDelay = 5f;
    public const float RespawnHealth = 500f;

    public float idleCount;
    public NetView? orvixView;
    public LobbyController? lobbyController;
    public Kalvost.Engine.Objects.Transform[] spawnPoints = [];
    public int myTeam;
    public TeamSpawnPoints? teamSpawnPoints;
    public bool FriendlyFire;

    /// <summary>A death waits for its respawn; further deaths or damage before it change nothing.</summary>
    public bool RespawnPending { get; private set; }

    /// <summary>Deaths reported to the match (one per respawn).</summary>
    public int DeathsReported { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        orvixView ??= GetComponent<NetView>();
        lobbyController ??= NET_NetworkManager.nm?.lobbyController ?? World.FindObjectOfType<LobbyController>();
        teamSpawnPoints ??= World.FindObjectOfType<TeamSpawnPoints>();
        OnDead.AddListener(SpawnAgain);
    }

    protected override void Start()
    {
        base.Start();
        // the team is known from the registry once the owner's view is bound
        int team = lobbyController?.TeamOf(orvixView?.OwnerActor ?? 0) ?? 0;
        if (team > 0) setTeam(team);
    }

    private bool IsMine => NetAnimatorCalls.Owns(orvixView);

    // ---- team and respawn ----

    public void setTeam(int _myTeam)
    {
        myTeam = _myTeam;
        if (teamSpawnPoints is not null) setSpawnPoint(teamSpawnPoints);
    }

    public void setSpawnPoint(TeamSpawnPoints _teamSpawnPoints)
    {
        spawnPoints = _teamSpawnPoints.SetFor(myTeam, orvixView?.OwnerActor ?? 0) ?? [];
        setSpawnPoint();
    }

    public void setSpawnPoint()
    {
        if (spawnPoints.Length == 0) return;
        var p = spawnPoints[World.Random.Range(0, spawnPoints.Length)];
        if (p is not null && !p.IsDestroyed) Transform.Position = p.Position;
    }

    /// <summary>Bound to death: one point for the other team at once, back to life 5 seconds later. Once per death.</summary>
    public void SpawnAgain()
    {
        if (!IsMine || RespawnPending) return;
        RespawnPending = true;
        DeathsReported++;
        Invoke(nameof(Life), RespawnDelay);
        lobbyController?.SendDemageToOthers();
    }

    public void Life()
    {
        RespawnPending = false;
        setSpawnPoint();
        ChangeHealth(RespawnHealth);
        if (IsDead) return;
        Animator?.SetBool(CharacterAnimatorParameters.IsDead, false);
        PlayAnimationState(RespawnState, 0.1f);
    }

    // ---- damage ----

    /// <summary>One point of health per hit, whatever its value; a character at 0 health takes none (a second death would score again).</summary>
    public override void TakeDamage(DamageRecord damage)
    {
        if (damage is null || IsDead || CurrentHealth <= 0f || RespawnPending) return;
        World.Log.Write("get damage " + (damage.Attacker is { } a ? a.ToString() : damage.AttackerName));
        World.Log.Write("current health " + CurrentHealth.ToString(CultureInfo.InvariantCulture));
        CurrentHealth = CurrentHealth - 1f;
    }

    /// <summary>A hit delivered to the owner: the damage intake, then the reaction every peer plays.</summary>
    public void ReceiveHit(DamageRecord damage)
    {
        if (damage is null || IsDead || CurrentHealth <= 0f || RespawnPending) return;
        TakeDamage(damage);
        TriggerDamageReaction(damage);
    }

    public override void TriggerDamageReaction(DamageRecord damage)
    {
        if (damage is null) return;
        var a = Animator;
        if (a is not null && a.IsEnabled && !damage.ActiveRagdoll && CurrentHealth > 0f)
        {
            if (damage.Attacker is { IsDestroyed: false } attacker && a.HasParameter(CharacterAnimatorParameters.HitDirection))
                a.SetInteger(CharacterAnimatorParameters.HitDirection, (int)MathF.Round(HitAngle(attacker.Position)));
            string trigger;
            if (damage.HitReaction)
            {
                if (a.HasParameter(CharacterAnimatorParameters.ReactionId)) a.SetInteger(CharacterAnimatorParameters.ReactionId, damage.ReactionId);
                trigger = CharacterAnimatorParameters.TriggerReaction;
            }
            else
            {
                if (a.HasParameter(CharacterAnimatorParameters.RecoilId)) a.SetInteger(CharacterAnimatorParameters.RecoilId, damage.RecoilId);
                trigger = CharacterAnimatorParameters.TriggerRecoil;
            }
            if (a.HasParameter(trigger)) NetAnimatorCalls.SetTrigger(orvixView, a, trigger);
            if (a.HasParameter(CharacterAnimatorParameters.ResetState)) NetAnimatorCalls.SetTrigger(orvixView, a, CharacterAnimatorParameters.ResetState);
        }
        if (damage.ActiveRagdoll) OnActiveRagdoll.Invoke(damage);
    }

    // ---- actions ----

    public override void RandomIdle()
    {
        // moving restarts the count; an action or the feature off only pause it
        if (HasMovementInput) { idleCount = 0f; return; }
        if (IsAnyAction || !(RandomIdleTime > 0f)) return;
        var a = Animator;
        if (IsCrouching || !IsGrounded || (Motor is { DetectCollisions: false }))
        {
            idleCount = 0f;
            a?.SetInteger(CharacterAnimatorParameters.IdleRandom, 0);
            return;
        }
        idleCount += Time.FixedDeltaTime;
        if (!(idleCount > IdleThreshold)) return;
        idleCount = 0f;
        a?.SetInteger(CharacterAnimatorParameters.IdleRandom, World.Random.Range(1, 4));
        if (IsMine) NetAnimatorCalls.SetTrigger(orvixView, a, CharacterAnimatorParameters.IdleRandomTrigger);
    }

    public override void Roll()
    {
        if (!CanRoll) return;
        if (IsMine) NetAnimatorCalls.CrossFade(orvixView, Animator, CharacterAnimatorParameters.Roll, 0.1f);
        ReduceStamina(RollStamina, 2f);
    }

    public override void PlayAnimationState(string stateName, float transitionSeconds = 0.1f)
    {
        if (string.IsNullOrEmpty(stateName) || !IsMine) return;
        NetAnimatorCalls.CrossFade(orvixView, Animator, stateName, float.IsFinite(transitionSeconds) ? MathF.Max(0f, transitionSeconds) : 0.1f);
    }

    public override void Jump(bool consumeStamina = false)
    {
        if (CustomAction || GroundAngle > SlopeLimit) return;
        bool allowed = !IsCrouching && IsGrounded && !IsAnyAction && CurrentStamina > JumpStamina && !IsJumping && !IsDead;
        if (!allowed) return;
        IsJumping = true;
        JumpCounter = JumpTimer;
        if (IsMine)
        {
            if (Input.LengthSquared() < StandingJumpInput) NetAnimatorCalls.CrossFade(orvixView, Animator, CharacterAnimatorParameters.Jump, 0.1f);
            else NetAnimatorCalls.CrossFade(orvixView, Animator, CharacterAnimatorParameters.JumpMove, 0.2f);
        }
        if (consumeStamina) ReduceStamina(JumpStamina, 1f);
        OnJump.Invoke();
    }

    public override void MatchTarget(Vector3 matchPosition, Quaternion matchRotation, AvatarTarget target, MatchTargetWeightMask weightMask,
        float normalizedStartTime, float normalizedEndTime)
    {
        var a = Animator;
        if (a is null || a.IsMatchingTarget || a.IsInTransition(0)) return;
        float t = a.GetNormalizedTime(0);
        t -= MathF.Floor(t);
        if (t > normalizedEndTime || !IsMine) return;
        a.MatchTarget(matchPosition, matchRotation, target, weightMask, normalizedStartTime, normalizedEndTime);
        if (orvixView is { IsBound: true } v)
            v.BeginRpc("AnimMatchTarget", CallTarget.Others)
                .Add(matchPosition).Add(matchRotation).Add((int)target)
                .Add(weightMask.PositionXYZWeight).Add(weightMask.RotationWeight)
                .Add(normalizedStartTime).Add(normalizedEndTime).Send();
    }
}
