/*
 * Follows a player from the friends hub into the avatar picker and back, and checks what is paid,
 * stored and sent. The constructor points the network code at a ScriptedServer, adds the services
 * and then fills in the player's identity. OpenFriendsHub, OpenPickerFromOwnRow and Tap walk the
 * path with real taps, while the shorter tests create the picker directly through the dialog
 * manager. A choice stays inside the picker until it is left, so the tests count the edit requests
 * in _server.Seen to tell a sent choice from an unsent one. Purchases are read back from the
 * stored preferences with Bought.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Inputs;
using Noctaris.Friends;
using Noctaris.Game.Tests.Hub;
using Noctaris.Game.Tests.Online;
using Noctaris.Online;
using Noctaris.Progression;
using Noctaris.Social;
using Noctaris.TestSupport;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Social;

/// <summary>The avatar picker and the friends hub's push prompt in the shipped hub, headless, with a scripted game server.</summary>
public sealed class AvatarPickerTests : IDisposable
{
    /// <summary>
    /// The player's own id. It marks the own row in the lists and must turn up in the push
    /// registration and the shared invitation.
    /// </summary>
    private const string Me = "1000001";
    /// <summary>
    /// Each number serves both as the index in the picker's _Avatars and as the avatar's id, so the
    /// tests rely on the two being equal. In the shipped set FirstBought costs 150 stars and
    /// Dearest 1000, while FirstPrestige needs a prestige count instead of stars.
    /// </summary>
    private const int FirstBought = 24, Dearest = 35, FirstPrestige = 16;

    // Past the first-play tutorial, during which the friends button stays hidden.
    private readonly HubWorld _w = new(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
    private readonly ScriptedServer _server = new();
    private readonly KVServiceGameCenter _identity;

    public AvatarPickerTests()
    {
        // Server settings and handler come before the services, so that a request made while they
        // start already goes to the scripted server.
        OnlineSettings.Configure(OnlineFixture.Root, OnlineFixture.Salt);
        NetTransporter.HttpHandler = _server;
        var go = new GameObject("Services");
        go.AddComponent<HeldGameService>();
        _identity = go.AddComponent<KVServiceGameCenter>();
        go.AddComponent<FriendsManager>();
        // One frame lets the added components start. The identity is written after it, so that
        // start-up cannot replace these values.
        _w.T.Step();
        _identity.m_strPlayerPlatformId = "gs-me";
        _identity.m_strPlayerId = Me;
        _identity.m_strPlayerAlias = "Me";
        _identity.m_nAvatarId = 0;
        // An empty score list, which is why OpenFriendsHub fills the rows itself. The edit answer
        // lets a sent avatar count as accepted.
        _server.Answer("get_highscoresKVID", "[]");
        _server.Answer("kvid_edituserdata", "ok");
    }

    public void Dispose() => _w.Dispose();

    private void Settle() => RequestSettling.Settle(_w.T, 20);

    /// <summary>
    /// Waits for a dialog to be usable: time for the fade, then the pending requests, then checks
    /// that it is visible with no fade over it. The cast fails if the name belongs to another
    /// dialog type.
    /// </summary>
    private T Shown<T>(string name) where T : TDialog
    {
        _w.T.StepSeconds(1.5f);
        Settle();
        var d = (T?)_w.Manager.GetDialog(name);
        Assert.NotNull(d);
        Assert.True(d!.Visible);
        Assert.False(FadeScreen.singleton.Visible);
        return d;
    }

    private DialogMobileGameCenter OpenFriendsHub()
    {
        _w.Tap(ButtonMobileGameCenter.ControlName);
        var hub = Shown<DialogMobileGameCenter>(DialogMobileGameCenter.DialogName);
        // Bob becomes a friend without an announcement, so no extra message appears over the list.
        // The rows are then set by hand, with the player's own row among them.
        _identity.AddAppFriend("2000001", "Bob", 7, announce: false);
        hub.FillList(new List<KVServiceFriendData>
        {
            new(Me, "Me", 0) { Value = 900, Rank = 1 },
            new("2000001", "Bob", 7) { Value = 800, Rank = 2 },
        });
        _w.T.StepSeconds(0.5f);
        return hub;
    }

    private DialogMobileSelectAvatar OpenPickerFromOwnRow(DialogMobileGameCenter hub)
    {
        // PlayerIndex points at the own row, so the list must have been filled with an entry for
        // Me first.
        _w.Tap(hub.Rows[hub.PlayerIndex]);
        return Shown<DialogMobileSelectAvatar>(DialogMobileSelectAvatar.DialogName);
    }

    private void Tap(DialogMobileSelectAvatar picker, int avatar)
    {
        _w.Tap(picker._Avatars[avatar]);
        // The pause lets the confirmation panel finish opening or closing before the next tap is
        // aimed at it.
        _w.T.StepSeconds(1.5f);
    }

    /// <summary>
    /// Counted afresh from the requests seen so far and never reset, so a later check compares with
    /// the total and not with the last step.
    /// </summary>
    private int Edits => _server.Seen.Count(r => r.Name == "kvid_edituserdata");

    /// <summary>
    /// A missing key reads as 0, so an avatar that was never bought counts as not bought.
    /// </summary>
    private static bool Bought(int id) => PlayerPrefsWrapper.GetIntSecure(AvatarsManager.UnlockedKeyPrefix + id, 0) == 1;

    [Fact]
    public void Stars_buy_a_locked_avatar_which_is_chosen_sent_on_leaving_and_shown_in_the_own_row()
    {
        // 200 lies between the two prices used here: it covers 150 but not 1000.
        SaveGame.CurrentNumCollectedStars = 200;
        PlayerPrefsWrapper.SetInt(DialogMobileGameCenter.PushShownKey, 1); // the push prompt would cover the list on the way back
        var hub = OpenFriendsHub();
        var picker = OpenPickerFromOwnRow(hub);
        Assert.False(hub.Visible);
        Assert.Equal("Me", picker._TxtStateRegisterName!.Text);
        Assert.Equal(KVServiceGameCenter.FormatPlayerId(KVServiceGameCenter.GetIDWithChecksum(Me)), picker._TxtPlayerID!.Text);
        Assert.Equal(0, picker.SelectedAvatarID);
        Assert.True(picker._Avatars[0].IsSelected);

        // A free avatar is picked at once; a prestige one out of reach does nothing.
        Tap(picker, 5);
        Assert.Equal(5, picker.SelectedAvatarID);
        Assert.False(picker._Avatars[0].IsSelected);
        // A locked prestige avatar opens no confirmation, because stars cannot buy it. The earlier
        // choice stays.
        Tap(picker, FirstPrestige);
        Assert.Equal(5, picker.SelectedAvatarID);
        Assert.False(picker._PanelConfirm!.Visible);

        // A price beyond the balance: the question shows it as out of reach and cannot be confirmed.
        var panel = picker._PanelConfirm;
        Tap(picker, Dearest);
        Assert.True(panel.Visible);
        Assert.False(panel._BtnYes!.Enabled);
        Assert.True(panel._RootNotAvailable!.ActiveSelf);
        Assert.Equal("1000", panel._PriceNotAvailable!.Text);
        // The refusal is tried twice, by tapping the disabled button and by calling the purchase
        // directly, so it does not rest on the button alone.
        _w.Tap(panel._BtnYes);
        Assert.False(picker.ConfirmPurchase());
        Assert.Equal(200, SaveGame.CurrentNumCollectedStars);
        Assert.False(Bought(Dearest));
        _w.Tap(panel._BtnNo!);
        _w.T.StepSeconds(1.5f);
        Assert.False(panel.Visible);

        // 150 on a balance of 200 leaves 50; the avatar is stored as bought and chosen.
        var bought = (ButtonMobilePurchaseAvatar)picker._Avatars[FirstBought];
        // The tile already shows its affordable face before it is pressed, since 200 covers the
        // price of 150.
        Assert.True(bought._AvailableRoot!.ActiveSelf);
        Tap(picker, FirstBought);
        Assert.True(panel.Visible && panel._BtnYes.Enabled);
        Assert.Equal("Your stars: 200", panel._CurrentNumStars!.Text);
        Assert.Equal("150", panel._PriceAvailable!.Text);
        _w.Tap(panel._BtnYes);
        _w.T.StepSeconds(1.5f);
        Assert.Equal(50, SaveGame.CurrentNumCollectedStars);
        Assert.True(Bought(FirstBought));
        Assert.Equal(FirstBought, picker.SelectedAvatarID);
        Assert.True(bought.IsSelected && bought._UnlockedRoot!.ActiveSelf && !bought._AvailableRoot.ActiveSelf);
        Assert.False(panel.Visible);
        // Affordability follows the new balance.
        Assert.True(((ButtonMobilePurchaseAvatar)picker._Avatars[FirstBought + 1])._NotAvailableRoot!.ActiveSelf);
        // Buying and choosing have sent nothing so far. The request goes out when the picker is
        // left.
        Assert.Equal(0, Edits);

        // Leaving sends the choice and returns to the friends hub, whose own row shows it.
        _w.Key(KeyCode.Escape);
        Settle();
        hub = Shown<DialogMobileGameCenter>(DialogMobileGameCenter.DialogName);
        Assert.False(picker.Visible);
        var edit = Assert.Single(_server.Seen, r => r.Name == "kvid_edituserdata");
        // The id is sent as a quoted string, not as a number.
        Assert.Contains("\"avatar\":\"24\"", edit.Data);
        Assert.Equal(FirstBought, _identity.PlayerAvatarId);
        // The entry passed in says avatar 0 for Me, yet the row must show the new one. The own row
        // therefore takes its avatar from the identity and not from the list data.
        hub.FillList(new List<KVServiceFriendData> { new(Me, "Me", 0) { Value = 900, Rank = 1 } });
        // The row shows the bought avatar's own model on its tile.
        var tile = hub.Rows[hub.PlayerIndex]._AvatarFace!.Transform;
        Assert.NotNull(tile.Find(AvatarsManager.ModelName(FirstBought))?.GetComponent<Noctaris.Engine.Rendering.MeshFilter>()?.SharedMesh);
        // Exactly one child may carry an avatar model, so the model shown before must have been
        // removed and not just covered.
        Assert.Single(Enumerable.Range(0, tile.ChildCount), i => tile.GetChild(i).GameObject.Name.StartsWith("Avatar", StringComparison.Ordinal));

        // Reopened, the bought avatar stays bought and chosen; leaving unchanged sends nothing.
        picker = OpenPickerFromOwnRow(hub);
        Assert.True(((ButtonMobilePurchaseAvatar)picker._Avatars[FirstBought])._UnlockedRoot!.ActiveSelf);
        Assert.True(picker._Avatars[FirstBought].IsSelected);
        // Pressing an avatar that is already owned selects it without asking again.
        Tap(picker, FirstBought);
        Assert.False(picker._PanelConfirm!.Visible);
        _w.Tap(picker.GetDialogComponent(DialogMobileSelectAvatar.BtnCancelName)!);
        Shown<DialogMobileGameCenter>(DialogMobileGameCenter.DialogName);
        // The total is still the one edit from the first visit: leaving with the same avatar sends
        // no request.
        Assert.Equal(1, Edits);
    }

    /// <summary>
    /// The rows surround the limit: an exact balance ends at 0, one star less buys nothing and
    /// keeps its 149, and 1000 - 150 leaves 850.
    /// </summary>
    [Theory]
    [InlineData(150, 150, true, 0)]
    [InlineData(149, 150, false, 149)]
    [InlineData(1000, 150, true, 850)]
    public void A_purchase_is_paid_only_from_a_balance_that_covers_it(int balance, int price, bool bought, int left)
    {
        SaveGame.CurrentNumCollectedStars = balance;
        // The picker is created without passing through the friends hub, because only the purchase
        // matters here.
        var picker = (DialogMobileSelectAvatar)_w.Manager.GetOrCreateDialog("Dialogs/" + DialogMobileSelectAvatar.DialogName, DialogMobileSelectAvatar.DialogName)!;
        picker.ShowDialogNow();
        var button = (ButtonMobilePurchaseAvatar)picker._Avatars[FirstBought];
        // The row's price replaces the one on the button. It is set before the press, which opens
        // the question for this button.
        button._Price = price;
        picker.EvAvatarPressed(button);
        _w.T.StepSeconds(1.5f);
        Assert.Equal(bought, picker.ConfirmPurchase());
        Assert.Equal(left, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(bought, Bought(FirstBought));
        // After a refused purchase the selection is still avatar 0, the one set in the
        // constructor.
        Assert.Equal(bought ? FirstBought : 0, picker.SelectedAvatarID);
    }

    [Fact]
    public void A_prestige_avatar_opens_at_its_count_and_costs_nothing()
    {
        SaveGame.CurrentNumCollectedStars = 500;
        var picker = (DialogMobileSelectAvatar)_w.Manager.GetOrCreateDialog("Dialogs/" + DialogMobileSelectAvatar.DialogName, DialogMobileSelectAvatar.DialogName)!;
        // The button is looked up by the prestige it asks for, so the test does not depend on its
        // place in the set.
        var button = picker._Avatars.OfType<ButtonMobilePrestigeAvatar>().First(b => b._Prestige == 5);
        // The count is set before the dialog is shown, because the buttons take their state when
        // it opens. That is also why it is shown again after the change to 5.
        PrestigeManager.singleton.CurrentNumPrestige = 4;
        picker.ShowDialogNow();
        Assert.True(button._NotAvailableRoot!.ActiveSelf);
        Assert.Contains(">4</color>/5", button._TextMeshPrestigeNotAvailable!.Text);
        picker.EvAvatarPressed(button);
        Assert.Equal(0, picker.SelectedAvatarID);

        PrestigeManager.singleton.CurrentNumPrestige = 5;
        picker.ShowDialogNow();
        // Neither the locked nor the available face is on, which leaves the avatar open to choose.
        // The press then selects it and the 500 stars stay.
        Assert.False(button._NotAvailableRoot.ActiveSelf || button._AvailableRoot!.ActiveSelf);
        picker.EvAvatarPressed(button);
        Assert.Equal(button.AvatarID, picker.SelectedAvatarID);
        Assert.Equal(500, SaveGame.CurrentNumCollectedStars);
    }

    [Fact]
    public void An_avatar_id_outside_the_set_marks_no_button_and_is_kept_when_nothing_changes()
    {
        _identity.PlayerAvatarId = 45;
        var picker = (DialogMobileSelectAvatar)_w.Manager.GetOrCreateDialog("Dialogs/" + DialogMobileSelectAvatar.DialogName, DialogMobileSelectAvatar.DialogName)!;
        picker.ShowDialogNow();
        // The picker keeps an id it has no button for instead of falling back to the first avatar.
        // Closing then finds the choice unchanged and sends nothing, so the stored 45 survives.
        Assert.Equal(45, picker.SelectedAvatarID);
        Assert.DoesNotContain(picker._Avatars, b => b.IsSelected);
        picker.Close();
        Shown<DialogMobileGameCenter>(DialogMobileGameCenter.DialogName);
        Assert.Equal(0, Edits);
        Assert.Equal(45, _identity.PlayerAvatarId);
    }

    [Fact]
    public void A_regional_avatar_moves_to_its_replacement_on_return_after_a_language_change()
    {
        _identity.PlayerAvatarId = 45;
        // The manager must already exist, because it is what acts when the game returns from a
        // pause.
        Assert.True(AvatarsManager.IsSingletonCreated);
        // A pause followed by a resume counts as a return. With the language unchanged this first
        // one must leave avatar 45 alone, so the move below can be put down to the language.
        _w.T.World.SetPaused(true);
        _w.T.World.SetPaused(false);
        _w.T.Step();
        Assert.Equal(45, _identity.PlayerAvatarId);

        // Loading the language does not move the avatar by itself; the check comes with the next
        // return. The replacement is sent to the server as well, with the id 51.
        LocalizationManager.singleton.LoadLanguage(ELanguageID.FRENCH);
        _w.T.World.SetPaused(true);
        _w.T.World.SetPaused(false);
        Settle();
        Assert.Equal(AvatarsManager.NationalAvatarReplacementId, _identity.PlayerAvatarId);
        Assert.Contains("\"avatar\":\"51\"", Assert.Single(_server.Seen, r => r.Name == "kvid_edituserdata").Data);
    }

    [Fact]
    public void The_push_prompt_comes_after_the_fade_from_the_second_showing_and_its_yes_registers_with_the_push_server()
    {
        _server.Answer("registertokenandroid", "ok");
        // The stored permission keeps the prompt away on the first visit, while the visit is still
        // counted. Clearing it afterwards makes the next visit the second showing, where the
        // prompt is due.
        PlayerPrefsWrapper.SetInt(DialogMobileGameCenter.PushAllowedKey, 1); // allowed elsewhere: the prompt still counts
        var hub = OpenFriendsHub();
        Assert.False(hub.IsPushPromptVisible);
        _w.Tap(hub.GetDialogComponent(DialogMobileGameCenter.BtnBackName)!);
        _w.Settle();
        PlayerPrefsWrapper.SetInt(DialogMobileGameCenter.PushAllowedKey, 0);

        _w.Tap(ButtonMobileGameCenter.ControlName);
        // 0.3 seconds after the tap the fade still covers the screen, and the prompt must wait for
        // it to clear.
        _w.T.StepSeconds(0.3f);
        Assert.False(hub.IsPushPromptVisible); // not while the screen is black
        hub = Shown<DialogMobileGameCenter>(DialogMobileGameCenter.DialogName);
        Assert.True(hub.IsPushPromptVisible);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(DialogMobileGameCenter.PushShownKey, 0));
        // The own row would normally open the picker. The hub staying visible shows that the
        // prompt blocks the list behind it.
        _w.Tap(hub.Rows[hub.PlayerIndex]); // the list under the prompt takes no tap
        _w.T.StepSeconds(1f);
        Assert.True(hub.Visible && hub.IsPushPromptVisible);

        bool raised = false;
        DialogMobileGameCenter.EventButtonRegisterToPushPressed += () => raised = true;
        _w.Tap(hub.GetDialogComponent(DialogMobileGameCenter.BtnPushYesName)!);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(DialogMobileGameCenter.PushAllowedKey, 0));
        // The permission is stored at once, but input is switched off while the prompt closes. By
        // 0.6 seconds it is back on and the event has been raised.
        Assert.False(GameInput.IsActive);
        _w.T.StepSeconds(0.6f);
        Assert.True(GameInput.IsActive && raised);
        Assert.False(hub.IsPushPromptVisible);
        Assert.False(hub._ActivatePushButton!.ActiveSelf);
        _w.T.StepSeconds(1.2f);
        Settle();
        // Exactly one registration is sent, and it carries the player's id. The sent mark is
        // stored once the server has answered.
        var register = Assert.Single(_server.Seen, r => r.Name == "registertokenandroid");
        Assert.Contains("gc=" + Me, register.Body);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(PushNotifications.PushTokenSentKey, 0));

        // Opened once, it never opens by itself again.
        _w.Tap(hub.GetDialogComponent(DialogMobileGameCenter.BtnBackName)!);
        // The fade must end before the hub's button can be tapped again for the third visit.
        _w.Settle();
        _w.Tap(ButtonMobileGameCenter.ControlName);
        hub = Shown<DialogMobileGameCenter>(DialogMobileGameCenter.DialogName);
        Assert.False(hub.IsPushPromptVisible);
    }

    [Fact]
    public void Share_my_id_puts_the_invitation_on_the_desktops_clipboard_and_says_so_where_there_is_one()
    {
        var picker = (DialogMobileSelectAvatar)_w.Manager.GetOrCreateDialog("Dialogs/" + DialogMobileSelectAvatar.DialogName, DialogMobileSelectAvatar.DialogName)!;
        picker.ShowDialogNow();
        _w.T.StepSeconds(0.5f);
        var tools = new Noctaris.Engine.Platform.Testing.FakeSystemTools();
        // The fake tools record share requests instead of opening a share sheet, so the two ways
        // of sharing can be told apart by count.
        Noctaris.Engine.Platform.PlatformServices.SystemTools = tools;
        var share = picker.GetDialogComponent(DialogMobileSelectAvatar.BtnShareAndroidName)!;

        // Without a clipboard the share sheet takes the invitation and nothing is said here.
        _w.Tap(share);
        Assert.Single(tools.Shares);
        Assert.Equal("", picker.ShareNotice);

        var clipboard = new Noctaris.Engine.Platform.MemoryClipboard();
        Noctaris.Engine.Platform.PlatformServices.Clipboard = clipboard;
        _w.Tap(share);
        // Still one share: with a clipboard present, the second tap goes there and the share sheet
        // is not used again.
        Assert.Single(tools.Shares);
        // The invitation contains the id with its checksum, the form that the picker also shows,
        // and not the bare id.
        Assert.Contains(KVServiceGameCenter.GetIDWithChecksum(Me), clipboard.Text);
        Assert.Equal(LocalizationManager.singleton.GetText("ID_SOCIAL_ID_COPIED"), picker.ShareNotice);
    }
}
