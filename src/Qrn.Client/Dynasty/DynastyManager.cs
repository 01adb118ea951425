using System.Globalization;
using Qrn.Backend.Database;
using Qrn.Client.Services.Events;
using Qrn.Engine.Core;
using Qrn.Engine.Events;
using Qrn.Shared.Records;

namespace Qrn.Client.Dynasty;

/// <summary>What the dynasty screen reads of the signed-in player.</summary>
public sealed record DynastyPlayer(Func<string?> UserId, Func<UserPublicData?> PublicData, Func<string?, Task<UserPublicData?>> ReadPublicData);

/// <summary>
/// Follows the document of the player's dynasty and rebuilds the name, the generation plates and the lineage
/// on every snapshot; follows the player's public record to switch dynasties when the player joins one.
/// All callbacks run on the main thread.
/// </summary>
public sealed class DynastyManager(IDocumentDatabase database, DynastyPlayer player, EventBus bus, IDynastyView view, EngineLog log) : IDisposable
{
    private IListenerRegistration? _dynastyListener;
    private IDisposable? _publicDataSubscription;
    private int _refreshes;

    public DynastyData? DynastyData { get; private set; }

    public DynastyMemberData? MemberData { get; private set; }

    /// <summary>The latest rebuild, done once its lineage is filled or overtaken by a newer one.</summary>
    public Task Refresh { get; private set; } = Task.CompletedTask;

    public bool IsListening => _dynastyListener is not null;

    /// <summary>The player belongs to someone else's dynasty; the own dynasty does not count.</summary>
    public bool IsInDynasty
    {
        get
        {
            var dynastyId = player.PublicData()?.DynastyId;
            return !string.IsNullOrEmpty(dynastyId) && dynastyId != player.UserId();
        }
    }

    public void Start()
    {
        _publicDataSubscription ??= bus.Subscribe<UserPublicDataChangedEvent>(OnUserPublicDataChanged);
        RefreshDynastyListener();
        view.ShowIsInDynasty(IsInDynasty);
    }

    public void Dispose()
    {
        _publicDataSubscription?.Dispose();
        _publicDataSubscription = null;
        _dynastyListener?.Dispose();
        _dynastyListener = null;
        _refreshes++;
    }

    public void RefreshDynastyListener()
    {
        _dynastyListener?.Dispose();
        _dynastyListener = null;
        var dynastyId = player.PublicData()?.DynastyId;
        if (string.IsNullOrEmpty(dynastyId))
            return;
        log.Info("Subscribing to dynasty " + dynastyId);
        if (!DocumentPath.IsValidSegment(dynastyId))
        {
            log.Error("The dynasty id is not a usable document id");
            return;
        }
        _dynastyListener = database.ListenDocument(DocumentPath.Of(Qrn.Shared.Rules.Settings.COLLECTIONS_DYNASTIES, dynastyId), OnDynastyDataChanged,
            e => log.Error("The dynasty listener failed: " + e.Message));
    }

    public void OnDynastyDataChanged(DocumentSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (snapshot.Exists)
            Refresh = RefreshUI(snapshot);
    }

    public void OnUserPublicDataChanged(UserPublicDataChangedEvent changed)
    {
        ArgumentNullException.ThrowIfNull(changed);
        if (changed.UserPublicDataOld?.DynastyId != changed.UserPublicData?.DynastyId)
            RefreshDynastyListener();
        // The join's reply and the record's snapshot come in either order, so the buttons follow the record.
        view.ShowIsInDynasty(IsInDynasty);
    }

    private async Task RefreshUI(DocumentSnapshot snapshot)
    {
        var refresh = ++_refreshes;
        var publicData = player.PublicData();
        DynastyData dynasty;
        try
        {
            dynasty = snapshot.ToDocumentData<DynastyData>();
        }
        catch (DocumentConversionException e)
        {
            log.Error("The dynasty document does not convert: " + e.Message);
            return;
        }
        DynastyData = dynasty;
        var member = await ReadMember(snapshot.Id, publicData);
        if (refresh != _refreshes)
            return;
        MemberData = member;
        view.ShowDisplayName(DynastyPlates.DisplayName(dynasty.DisplayName));
        view.ShowGenerations(DynastyPlates.Generations(dynasty.TierCounts, view.GenerationBannerCount));
        await PopulateLineage(refresh, member.Lineage ?? []);
    }

    /// <summary>The player's member document; a missing or unreadable one counts as an empty lineage, so the
    /// name and the generations still show.</summary>
    private async Task<DynastyMemberData> ReadMember(string dynastyId, UserPublicData? publicData)
    {
        var userId = publicData?.GetId() ?? player.UserId();
        var tier = "tier" + (publicData?.DynastyTier ?? 0).ToString(CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(userId) || !DocumentPath.IsValidSegment(userId))
            return new DynastyMemberData();
        try
        {
            var document = await database.GetAsync(DocumentPath.Of(Qrn.Shared.Rules.Settings.COLLECTIONS_DYNASTIES, dynastyId, tier, userId));
            if (document.Exists)
                return document.ToDocumentData<DynastyMemberData>();
            log.Warning("No member document in dynasty " + dynastyId + " " + tier + " for " + userId);
        }
        catch (Exception e)
        {
            log.Error("Could not read the member document in dynasty " + dynastyId + ": " + e.Message);
        }
        return new DynastyMemberData();
    }

    /// <summary>One plate per ancestor, in order, each filled when its read completes; a newer rebuild stops this one.</summary>
    private async Task PopulateLineage(int refresh, IReadOnlyList<string> lineage)
    {
        view.ClearLineage();
        for (var i = 0; i < lineage.Count; i++)
        {
            view.AddLineagePlate(new PlateContent(DynastyPlates.LineageTitle(i), "", DynastyPlates.BannerAt(i, view.LineageBannerCount)));
            var record = await player.ReadPublicData(lineage[i]);
            if (refresh != _refreshes)
                return;
            view.SetLineageName(i, record?.Username ?? "");
        }
    }
}
