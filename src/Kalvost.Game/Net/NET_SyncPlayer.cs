/*
 * Keeps one player's character in step between its owning peer and the copies on other peers.
 * Start decides which side this instance plays and records it in _copy, which the frame methods
 * test. On the owning side OnNetSerialize writes the pose and animator parameters, and FixedUpdate
 * sends four bone rotations every few steps. On a copy those arrivals set the correct... targets,
 * towards which Update and LateUpdate ease, while animator parameters are applied as they are
 * read. The remote calls below check their sender first and then act on the animator, the weapons
 * or the controller; ApplyDamage alone is meant to come from another player, and it takes effect
 * only on the owning peer.
 */
using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Serialization;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;
using Kalvost.Networking;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Items;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Net;

/// <summary>
/// Replicates one networked player: the owner runs input and combat and writes position, rotation
/// and animator parameters into the state stream; copies follow with smoothing, take the upper-body
/// bone rotations sent at a reduced rate, and are marked teammate or opponent. Receives every call
/// the networked character, weapon and item classes send about one player.
/// </summary>
public sealed class NET_SyncPlayer : Behaviour, INetObserved
{
    /// <summary>One animator parameter carried in the stream.</summary>
    public readonly record struct AnimParam(string Name, AnimatorParameterType Kind);

    /// <summary>
    /// A bone assigned beforehand is kept; one left null is looked up in Start when _syncBones is
    /// on. A bone the character lacks stays null: it is sent as the identity rotation and skipped
    /// when received.
    /// </summary>
    public Transform? local_head;
    public Transform? local_neck;
    public Transform? local_spine;
    public Transform? local_chest;
    /// <summary>
    /// The four bone targets are local rotations, relative to each bone's parent. SyncRotations
    /// overwrites them and LateUpdate turns the bones towards them.
    /// </summary>
    public Quaternion correctBoneHeadRot = Quaternion.Identity;
    public Quaternion correctBoneNeckRot = Quaternion.Identity;
    public Quaternion correctBoneSpineRot = Quaternion.Identity;
    public Quaternion correctBoneChestRot = Quaternion.Identity;
    /// <summary>
    /// Latest streamed pose. Start fills it with the object's own pose, so a copy stays where it
    /// was made until the first state arrives.
    /// </summary>
    public Vector3 correctPlayerPos;
    public Quaternion correctPlayerRot = Quaternion.Identity;
    /// <summary>
    /// The order of this list is the wire order: values travel without names, so both peers need
    /// animators with the same parameters in the same sequence.
    /// </summary>
    public List<AnimParam> animParams = new();
    /// <summary>
    /// Fixed steps counted since the last bone message; it climbs from 0 to _syncBonesRate and then
    /// starts over.
    /// </summary>
    public int currentBoneRate;
    public NetView? view;
    public Animator? animator;
    public bool _syncBones = true;
    /// <summary>
    /// Number of fixed steps skipped between bone messages: 5 means five steps that only count and
    /// a send on the sixth. It must not be negative, because the counter is compared with it for
    /// equality.
    /// </summary>
    public int _syncBonesRate = 5;
    public float _boneLerpRate = 90f;
    /// <summary>
    /// Changes how many values the stream holds, so the owner and its copies must have the same
    /// setting.
    /// </summary>
    public bool _syncAnimations = true;
    /// <summary>
    /// Share of the remaining distance covered per second, scaled by frame time: at 5, a frame of
    /// 0.02 s closes a tenth of the gap.
    /// </summary>
    public float _positionLerpRate = 5f;
    public float _rotationLerpRate = 5f;
    /// <summary>
    /// Tag given to copies so they can be told from the local player; an empty one turns retagging
    /// off.
    /// </summary>
    public string noneLocalTag = "Enemy";
    public int _nonAuthoritativeLayer = 9;
    public GameObject? PlayerCanvas;
    public int MyTeam;
    public MyTeamID? myTeamID;

    /// <summary>Components the owner switches on (the template leaves them off, so copies never run input or combat).</summary>
    public List<Behaviour> OwnerOnly = new();

    /// <summary>True on copies of a teammate (decided once at start).</summary>
    public bool IsTeammate { get; private set; }

    // buffered calls can arrive before Start, in the frame the copy is made
    public NetView? View => view ??= GetComponent<NetView>();

    /// <summary>"SyncRotations" calls sent by this owner (for tests and figures).</summary>
    public int BoneMessagesSent { get; private set; }

    /// <summary>
    /// Stays false until Start has run, so Update and LateUpdate leave the character alone before
    /// that.
    /// </summary>
    private bool _copy;
    private readonly List<Transform> _body = new();

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        view = GetComponent<NetView>();
        var client = World.GetOrAddSystem<NetSession>().Client;
        correctPlayerPos = Transform.Position;
        correctPlayerRot = Transform.Rotation;
        var lobby = NET_NetworkManager.nm?.lobbyController ?? World.FindObjectOfType<LobbyController>();
        // Owning the view is not enough, the client must be connected too. Without a view or a
        // connection the object is set up as a copy and its OwnerOnly components are not switched
        // on here.
        if (view is not null && view.IsMine && client.IsConnected)
        {
            foreach (var b in OwnerOnly) if (!b.IsDestroyed) b.Enabled = true;
            if (lobby is not null)
            {
                lobby.GamePlayPanel?.SetActive(true);
                lobby.LoadingPenal?.SetActive(false);
            }
        }
        else
        {
            _copy = true;
            // A missing view counts as actor 0 and a missing lobby as team 0.
            int ownerTeam = lobby?.TeamOf(view?.OwnerActor ?? 0) ?? 0;
            myTeamID = World.FindObjectOfType<MyTeamID>();
            // The scene's MyTeamID wins over the lobby's record. With neither present both teams
            // come out as 0, and the copy is treated as a teammate.
            MyTeam = myTeamID?.TeamId ?? lobby?.TeamOf(client.LocalActorNumber) ?? 0;
            bool friendlyFire = myTeamID?.FriendlyFire ?? false;
            IsTeammate = ownerTeam == MyTeam;
            PlayerCanvas?.SetActive(IsTeammate);
            if (GetComponent<NET_ThirdPersonController>() is { } character) character.FriendlyFire = !IsTeammate;
            // a teammate keeps its root tag unless friendly fire makes it a target too
            if ((!IsTeammate || friendlyFire) && noneLocalTag.Length > 0) GameObject.Tag = noneLocalTag;
            // Layer and body tags are applied to teammates as well; only the root tag above
            // depends on the team.
            ApplyLayer();
            ApplyBodyTags();
        }
        if (_syncBones)
        {
            // These lookups go through animator, so they have to come after it is fetched at the
            // top of Start.
            local_head ??= Bone(HumanBodyBones.Head);
            local_neck ??= Bone(HumanBodyBones.Neck);
            local_spine ??= Bone(HumanBodyBones.Spine);
            local_chest ??= Bone(HumanBodyBones.Chest);
            if (local_head is not null) correctBoneHeadRot = local_head.LocalRotation;
            if (local_neck is not null) correctBoneNeckRot = local_neck.LocalRotation;
            if (local_spine is not null) correctBoneSpineRot = local_spine.LocalRotation;
        }
        ListParams();
    }

    /// <summary>
    /// Lists the animator parameters the stream carries, once: the room may ask the owner for its
    /// state (or hand a copy one) before Start, and the count must never change after that.
    /// </summary>
    private void ListParams()
    {
        if (_listed) return;
        // Set before the work and kept apart from the list's length, so an animator without
        // parameters, or no animator, also counts as listed.
        _listed = true;
        animator ??= GetComponent<Animator>();
        animParams.Clear();
        // Triggers have no lasting value to stream; they travel as SetTrigger and ResetTrigger
        // calls instead.
        if (animator is not null)
            foreach (var p in animator.Parameters)
                if (p.Type != AnimatorParameterType.Trigger) animParams.Add(new AnimParam(p.Name, p.Type));
    }

    private bool _listed;

    private Transform? Bone(HumanBodyBones bone) => animator?.GetBoneTransform(bone);

    /// <summary>
    /// Changes two objects only, the root and the parent of the hips; the bones below keep their
    /// own layers.
    /// </summary>
    private void ApplyLayer()
    {
        GameObject.Layer = _nonAuthoritativeLayer;
        var hips = Bone(HumanBodyBones.Hips);
        if (hips?.Parent is { } p) p.GameObject.Layer = _nonAuthoritativeLayer;
    }

    /// <summary>
    /// Tags the hips and every transform beneath them, so a hit on any body part finds the same
    /// tag. Does nothing without a hips bone.
    /// </summary>
    private void ApplyBodyTags()
    {
        var hips = Bone(HumanBodyBones.Hips);
        if (hips is null || noneLocalTag.Length == 0) return;
        _body.Clear();
        Collect(hips);
        foreach (var t in _body) t.GameObject.Tag = noneLocalTag;
    }

    /// <summary>
    /// Adds t itself and then its descendants, depth first. It only appends, so the caller clears
    /// _body beforehand.
    /// </summary>
    private void Collect(Transform t)
    {
        _body.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    // ---- state stream ----

    public int NetValueCount
    {
        // Has to equal the number of values OnNetSerialize moves: position and rotation, plus one
        // per listed parameter. An animator with four floats, three bools and two triggers gives 2
        // + 7 = 9.
        get
        {
            ListParams();
            return 2 + (_syncAnimations && animator is not null ? animParams.Count : 0);
        }
    }

    /// <summary>
    /// Writing and reading share this method and must stay mirror images: position, rotation, then
    /// the parameters in list order. A value added to one half needs its twin at the same place in
    /// the other, and a change to NetValueCount.
    /// </summary>
    public void OnNetSerialize(StreamBuffer stream, in StreamInfo info)
    {
        ListParams();
        if (stream.IsWriting)
        {
            stream.SendNext(Transform.Position);
            stream.SendNext(Transform.Rotation);
            if (!_syncAnimations || animator is null) return;
            foreach (var p in animParams)
            {
                switch (p.Kind)
                {
                    case AnimatorParameterType.Float: stream.SendNext(animator.GetFloat(p.Name)); break;
                    case AnimatorParameterType.Int: stream.SendNext(animator.GetInteger(p.Name)); break;
                    // Only bools are left here, since ListParams keeps triggers out.
                    default: stream.SendNext(animator.GetBool(p.Name)); break;
                }
            }
            return;
        }
        // The pose is stored as a target, not applied, so that Update can smooth it between
        // arrivals.
        correctPlayerPos = stream.ReceiveVector3();
        correctPlayerRot = stream.ReceiveQuaternion();
        if (!_syncAnimations || animator is null) return;
        foreach (var p in animParams)
        {
            switch (p.Kind)
            {
                case AnimatorParameterType.Float: animator.SetFloat(p.Name, stream.ReceiveFloat()); break;
                case AnimatorParameterType.Int: animator.SetInteger(p.Name, stream.ReceiveInt()); break;
                default: animator.SetBool(p.Name, stream.ReceiveBool()); break;
            }
        }
    }

    protected override void Update()
    {
        if (!_copy) return;
        float dt = World.Time.DeltaTime;
        var pos = Transform.Position;
        // Gaps under 2 units are eased and larger ones jumped, so a respawn or teleport does not
        // slide across the map. With a frame of 0.02 s and a rate of 5, a copy 1 unit behind moves
        // 0.1 units.
        if (Vector3.Distance(pos, correctPlayerPos) < 2f)
        {
            // The cap at 1 stops a long frame from overshooting: at a rate of 5 it takes hold from
            // 0.2 s upwards.
            Transform.Position = Vector3.Lerp(pos, correctPlayerPos, MathF.Min(1f, dt * _positionLerpRate));
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, correctPlayerRot, MathF.Min(1f, dt * _rotationLerpRate));
        }
        else Transform.SetPositionAndRotation(correctPlayerPos, correctPlayerRot);
    }

    /// <summary>The master's word that this peer's character took a pickup first: the waiting grant runs.</summary>
    [NetRpc]
    public void ItemTaken(int viewId, NetCallInfo info)
    {
        var client = World.GetOrAddSystem<NetSession>().Client;
        // The grant needs both conditions: this peer owns the character, and the sender is the
        // current master client. While no master is known the call is dropped too.
        if (View is not { IsMine: true } || client.MasterClient is not { } m || m.ActorNumber != info.SenderActor)
        {
            World.Log.Write($"items: \"ItemTaken\" of view {viewId} from actor {info.SenderActor}, who is not the master, or for a copy; ignored");
            return;
        }
        World.GetOrAddSystem<NetPickups>().Grant(viewId);
    }

    protected override void FixedUpdate()
    {
        if (_copy || !_syncBones || view is null || !view.IsBound) return;
        // Equality is tested before counting, so the step that sends does not count itself; a rate
        // of 0 sends on every fixed step.
        if (currentBoneRate != _syncBonesRate) { currentBoneRate++; return; }
        currentBoneRate = 0;
        view.BeginRpc("SyncRotations", CallTarget.Others)
            .Add(Local(local_head)).Add(Local(local_neck)).Add(Local(local_spine)).Add(Local(local_chest))
            .Send();
        BoneMessagesSent++;
    }

    /// <summary>
    /// Identity stands in for a missing bone, so the message always carries four rotations in the
    /// order SyncRotations expects.
    /// </summary>
    private static Quaternion Local(Transform? t) => t?.LocalRotation ?? Quaternion.Identity;

    protected override void LateUpdate()
    {
        if (!_copy || !_syncBones) return;
        // At the default rate of 90 a frame of about 11 ms or longer gives 1, which puts the bones
        // on target at once; shorter frames blend.
        float k = MathF.Min(1f, World.Time.DeltaTime * _boneLerpRate);
        Toward(local_head, correctBoneHeadRot, k);
        Toward(local_neck, correctBoneNeckRot, k);
        Toward(local_spine, correctBoneSpineRot, k);
        Toward(local_chest, correctBoneChestRot, k);
    }

    private static void Toward(Transform? bone, Quaternion target, float k)
    {
        if (bone is not null) bone.LocalRotation = Quaternion.Slerp(bone.LocalRotation, target, k);
    }

    // ---- receivers ----

    /// <summary>Sends "SetTrigger" to every peer through this player's view.</summary>
    public void SendTrigger(string name) => view?.Rpc("SetTrigger", CallTarget.All, name);

    /// <summary>
    /// The owner's animator is driven from here as well: senders such as
    /// NET_ShooterManager.PlayTrigger use CallTarget.All and do not play the trigger locally, so
    /// doing both would set it twice.
    /// </summary>
    [NetRpc] public void SetTrigger(string name, NetCallInfo info) { if (FromOwner(info, "SetTrigger")) animator?.SetTrigger(name); }

    [NetRpc] public void ResetTrigger(string name, NetCallInfo info) { if (FromOwner(info, "ResetTrigger")) animator?.ResetTrigger(name); }

    [NetRpc]
    public void CrossFadeInFixedTime(string name, float time, NetCallInfo info)
    {
        // A NaN or infinite time drops the call; a negative one is raised to 0, so -0.5 fades at
        // once.
        if (FromOwner(info, "CrossFadeInFixedTime") && float.IsFinite(time)) animator?.CrossFadeInFixedTime(name, MathF.Max(0f, time));
    }

    [NetRpc] public void SetLayerWeight(int Layer, float weight, NetCallInfo info) { if (FromOwner(info, "SetLayerWeight") && float.IsFinite(weight)) animator?.SetLayerWeight(Layer, weight); }

    /// <summary>Only the owner animates its character; anyone else's request is dropped with a line.</summary>
    private bool FromOwner(in NetCallInfo info, string method)
    {
        if (view is null || info.SenderActor == view.OwnerActor) return true;
        World.Log.Write($"net: \"{method}\" for actor {view.OwnerActor}'s character from actor {info.SenderActor}; dropped");
        return false;
    }

    [NetRpc]
    public void AnimMatchTarget(Vector3 matchPosition, Quaternion matchRotation, int target, Vector3 positionWeight, float rotationWeight, float normalisedStartTime, float normalisedEndTime, NetCallInfo info)
    {
        if (!FromOwner(info, "AnimMatchTarget")) return;
        // The cast to uint covers both ends of the range in one test: -1 turns into 4294967295 and
        // fails like any number above RightHand.
        if (animator is null || (uint)target > (uint)AvatarTarget.RightHand) return;
        animator.MatchTarget(matchPosition, matchRotation, (AvatarTarget)target, new MatchTargetWeightMask(positionWeight, rotationWeight), normalisedStartTime, normalisedEndTime);
    }

    [NetRpc]
    public void SyncRotations(Quaternion head, Quaternion neck, Quaternion spine, Quaternion chest, NetCallInfo info)
    {
        // only the owner speaks for its bones
        if (view is null || info.SenderActor != view.OwnerActor) return;
        // Only targets are stored here; LateUpdate does the turning, so a late or lost message
        // leaves the bones heading for the previous pose.
        correctBoneHeadRot = head;
        correctBoneNeckRot = neck;
        correctBoneSpineRot = spine;
        correctBoneChestRot = chest;
    }

    [NetRpc]
    public void WeaponHolderSetActiveWeapon(bool value, int id, NetCallInfo info)
    {
        // The sender is checked first, so a holder is searched for, and its absence logged, only
        // for calls from the owner.
        if (FromOwner("WeaponHolderSetActiveWeapon", info) && HolderOrLog("WeaponHolderSetActiveWeapon", id) is { } h) h.SetActiveWeapon(value);
    }

    [NetRpc]
    public void WeaponHolderSetActiveHolder(bool value, int id, NetCallInfo info)
    {
        if (FromOwner("WeaponHolderSetActiveHolder", info) && HolderOrLog("WeaponHolderSetActiveHolder", id) is { } h) h.SetActiveHolder(value);
    }

    private WeaponHolder? HolderOrLog(string call, int id)
    {
        if (Holder(id) is { } h) return h;
        World.Log.Write($"net: \"{call}\" names holder id {id}, which actor {view?.OwnerActor}'s character has no active holder for; dropped");
        return null;
    }

    /// <summary>
    /// The first match wins, so holder ids need to be unique within a character; a second holder
    /// with the same id is not reached.
    /// </summary>
    private WeaponHolder? Holder(int id)
    {
        foreach (var h in GameObject.GetComponentsInChildren<WeaponHolder>())
            if (h.ItemId == id) return h;
        return null;
    }

    /// <summary>Calls about this player's weapons speak for its owner: anyone else's are dropped with a line.</summary>
    private bool FromOwner(string call, NetCallInfo info)
    {
        // Goes through the View property because buffered weapon calls can arrive before Start has
        // set the field. Without a view the call is dropped.
        if (View is { } v && info.SenderActor == v.OwnerActor) return true;
        World.Log.Write($"net: \"{call}\" from actor {info.SenderActor} about actor {View?.OwnerActor}'s character; dropped");
        return false;
    }

    [NetRpc]
    public void OnDestroyWeapon(string weaponName, int side, NetCallInfo info)
    {
        if (!FromOwner("OnDestroyWeapon", info)) return;
        // NET_ShooterManager sends a HandSide cast to int, so the numbers of HandSide and
        // EquipSide must agree.
        var s = (NET_ItemManager.EquipSide)side;
        var items = World.FindObjectOfType<NET_ItemManager>();
        // Without an item manager in the world the static fallback does the removal. Both return
        // how many weapons went, and 0 is logged below.
        int destroyed = items is not null ? items.DestroyWeapon(GameObject, weaponName, s) : NET_ItemManager.DestroyUnderDefaultHandlers(GameObject, weaponName, s);
        if (destroyed == 0)
            World.Log.Write($"net: \"OnDestroyWeapon\" names no weapon '{weaponName}' on side {side} of '{GameObject.Name}'; dropped");
    }

    // the owner equips itself; a copy puts the named weapon in the same hand
    [NetRpc] public void SetRightWeapon(string weapon, NetCallInfo info) => Mirror("SetRightWeapon", HandSide.Right, weapon, info);

    [NetRpc] public void SetLeftWeapon(string weapon, NetCallInfo info) => Mirror("SetLeftWeapon", HandSide.Left, weapon, info);

    /// <summary>
    /// Ends without a log line on the owning peer, which has already equipped itself in
    /// NET_ShooterManager. An empty weapon name is passed on to Equip, since it is how the owner
    /// says the hand is empty; do not filter it out.
    /// </summary>
    private void Mirror(string call, HandSide side, string weapon, NetCallInfo info)
    {
        if (!FromOwner(call, info) || View is not { IsMine: false }) return;
        if (!NetWeaponMirror.Equip(GameObject, side, weapon))
            World.Log.Write($"net: \"{call}\" names \"{weapon}\", which actor {view?.OwnerActor}'s character has no weapon of; dropped");
    }

    [NetRpc]
    public void ApplyDamage(string amount, NetCallInfo info)
    {
        // Health is settled on the owning peer alone, so a copy refuses the hit before anything
        // else is looked at.
        if (view is null || !view.IsMine)
        {
            World.Log.Write($"net: \"ApplyDamage\" for a copy of actor {view?.OwnerActor}'s character; dropped");
            return;
        }
        var lobby = NET_NetworkManager.nm?.lobbyController ?? World.FindObjectOfType<LobbyController>();
        // Without a lobby both teams are 0, which makes every sender a teammate, and hits then
        // count only with friendly fire on.
        int mine = lobby?.TeamOf(view.OwnerActor) ?? 0;
        int theirs = lobby?.TeamOf(info.SenderActor) ?? 0;
        // Start looks up myTeamID on copies only, so the owner usually has to search for it here.
        bool friendlyFire = (myTeamID ?? World.FindObjectOfType<MyTeamID>())?.FriendlyFire ?? false;
        // A hit from team 2 on team 1 passes; one from team 1 on team 1 passes only with friendly
        // fire; a player's own hit is refused either way.
        if (info.SenderActor == view.OwnerActor || (theirs == mine && !friendlyFire))
        {
            World.Log.Write($"net: \"ApplyDamage\" from actor {info.SenderActor}, not an opponent; dropped");
            return;
        }
        if (!InRoom(info.SenderActor))
        {
            World.Log.Write($"net: \"ApplyDamage\" from actor {info.SenderActor}, who is not in the room; dropped");
            return;
        }
        // The text is the JSON that NET_ShooterWeapon.DeliverHit makes from its record. A parse
        // that succeeds but yields null is dropped as well.
        if (!DamageRecord.TryFromJson(amount, World, out var record, out var error) || record is null)
        {
            World.Log.Write($"net: \"ApplyDamage\" from actor {info.SenderActor} carries no damage record ({error}); dropped");
            return;
        }
        // every player object has the same name: the attacker is the sender's character
        foreach (var p in World.FindObjectsOfType<NET_SyncPlayer>())
            if (p.view is { } v && v.OwnerActor == info.SenderActor) { record.Attacker = p.Transform; break; }
        var controller = GetComponent<ThirdPersonController>();
        // The networked controller takes the hit through ReceiveHit, any other through TakeDamage;
        // with no controller the hit has no effect.
        if (controller is NET_ThirdPersonController net) net.ReceiveHit(record);
        else controller?.TakeDamage(record);
        World.Log.Write("i am geting hurt from there");
    }

    private bool InRoom(int actor)
    {
        foreach (var p in World.GetOrAddSystem<NetSession>().Client.Players)
            if (p.ActorNumber == actor) return true;
        return false;
    }

    [NetRpc]
    public void SendShootEffect(string handler, string weaponName, NetCallInfo info)
    {
        if (FromOwner("SendShootEffect", info)) ForWeapon("SendShootEffect", handler, weaponName, WeaponEffect.Shot, default);
    }

    /// <summary>
    /// Counterpart of the aimed ShootEffect in NET_ShooterWeapon, which adds the aim as JSON ahead
    /// of the two names. The extra argument tells it from the plain shot, so the argument order
    /// must match the sender's.
    /// </summary>
    [NetRpc]
    public void SendShootEffect(string aimPos, string handler, string weaponName, NetCallInfo info)
    {
        if (!FromOwner("SendShootEffect", info)) return;
        if (!EngineJson.TryFromJson<Vector3>(aimPos, out var aim, out _)) { World.Log.Write("net: \"SendShootEffect\" with an aim that is not a vector; dropped"); return; }
        ForWeapon("SendShootEffect", handler, weaponName, WeaponEffect.AimedShot, aim);
    }

    [NetRpc]
    public void SendReloadEffect(string handler, string weaponName, NetCallInfo info)
    {
        if (FromOwner("SendReloadEffect", info)) ForWeapon("SendReloadEffect", handler, weaponName, WeaponEffect.Reload, default);
    }

    [NetRpc]
    public void SendEmptyClipEffect(string handler, string weaponName, NetCallInfo info)
    {
        if (FromOwner("SendEmptyClipEffect", info)) ForWeapon("SendEmptyClipEffect", handler, weaponName, WeaponEffect.EmptyClip, default);
    }

    [NetRpc]
    public void SendStopSound(string handler, string weaponName, NetCallInfo info)
    {
        if (FromOwner("SendStopSound", info)) ForWeapon("SendStopSound", handler, weaponName, WeaponEffect.StopSound, default);
    }

    private enum WeaponEffect { Shot, AimedShot, Reload, EmptyClip, StopSound }

    /// <summary>
    /// Scratch list reused by each ForWeapon call and emptied again at the end, so it keeps no
    /// reference to destroyed weapons.
    /// </summary>
    private readonly List<ShooterWeapon> _weapons = new();

    /// <summary>
    /// Finds the weapon by its own name and its parent's, then plays the effect on it. On a
    /// NET_ShooterWeapon this runs the overrides that announce, but they send only for the owner,
    /// so a copy replaying an effect does not echo it back.
    /// </summary>
    private void ForWeapon(string call, string handler, string weaponName, WeaponEffect effect, Vector3 aim)
    {
        _weapons.Clear();
        // Inactive objects are included, so a weapon that is switched off when the call arrives is
        // still found.
        GameObject.GetComponentsInChildren(_weapons, includeInactive: true);
        bool any = false;
        foreach (var w in _weapons)
        {
            // The handler's name separates two weapons of the same name, one in each hand. The
            // loop does not stop at the first match: all that fit both names play.
            if (w.GameObject.Name != weaponName || w.Transform.Parent?.GameObject.Name != handler) continue;
            any = true;
            switch (effect)
            {
                case WeaponEffect.Shot: w.ShootEffect(Transform); break;
                // The only effect that reads aim; the other callers pass default for it.
                case WeaponEffect.AimedShot: w.ShootEffect(aim, Transform); break;
                case WeaponEffect.Reload: w.ReloadEffect(); break;
                case WeaponEffect.EmptyClip: w.EmptyClipEffect(); break;
                default: w.StopSound(); break;
            }
        }
        _weapons.Clear();
        if (!any) World.Log.Write($"net: \"{call}\" names \"{weaponName}\" under \"{handler}\", which actor {view?.OwnerActor}'s character has no firearm of; dropped");
    }
}
