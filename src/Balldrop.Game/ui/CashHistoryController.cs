/*
 * Shows the player's payout list in a scrolling panel. Opening the panel requests the history; the
 * success handler refills mDataSource, and Rebuild replaces the row nodes under the content node
 * to match it. Each row's own component looks up its labels once and is then filled from one
 * record by SetContent. Rows keep the order of the server's answer, since nothing here sorts them.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Balldrop.Engine;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>"panel_redeem_history": the player's payouts from "cash/history", one row each, newest first.</summary>
public class CashHistoryController : UIPanelBase
{
    public const string NoRecordText = "暂无提现记录";
    /// <summary>
    /// Serves both as the step between rows and as the unit of the content's height, so the two
    /// stay in agreement.
    /// </summary>
    public const float RowHeight = 204f;

    public Node? mContent;
    public Node? mItem;
    public Node? mNoRecord;
    public OnTriggerEvent? mbtnBack;
    public readonly List<CashHistoryItem> mDataSource = new();

    bool mWired;

    public override void Init()
    {
        base.Init();
        // Init may run again; without this guard the back button would collect a second click
        // handler.
        if (mWired) return;
        mWired = true;
        mContent = Node.FindChild("content");
        mItem = Node.FindChild("item_template");
        mNoRecord = Node.FindChild("no_record");
        mbtnBack = GetTrigger("btn_back");
        mbtnBack?.onPointerClick.Add(() => UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_REDEEM_HISTORY));
    }

    public override void OnOpenUI()
    {
        APIManager.Shared().GetCashHistory().AddSuccessedHandler(data =>
        {
            // Cleared before the type check, so an answer that is not an array ends as an empty
            // list and brings up the no-record notice.
            mDataSource.Clear();
            if (data is JsonArray rows)
            {
                foreach (JsonNode? row in rows)
                {
                    // JsonToObject takes text, so each node is written back to JSON first. Null
                    // entries and those that give no object are skipped.
                    if (row != null && GameTool.JsonToObject<CashHistoryItem>(row.ToJsonString()) is { } item) mDataSource.Add(item);
                }
            }
            Rebuild();
        });
    }

    /// <summary>The rows now shown, in order.</summary>
    public IEnumerable<CashHistoryItemController> Rows()
    {
        if (mContent == null) yield break;
        foreach (Node child in mContent.Children)
        {
            if (child.Name == "item" && !child.IsDestroyed && child.GetComponent<CashHistoryItemController>() is { } row) yield return row;
        }
    }

    void Rebuild()
    {
        if (mContent == null) return;
        // Iterates over a copy, because destroying a row may change the child list during the
        // loop.
        foreach (Node child in mContent.Children.ToArray())
        {
            if (child.Name == "item") child.Destroy();
        }
        mNoRecord?.SetActive(mDataSource.Count == 0);
        if (mDataSource.Count == 0) return;
        for (int i = 0; i < mDataSource.Count; i++)
        {
            Node row = RedeemSceneTool.HistoryRow(mContent, "item");
            // Row centres lie half a row below the top and then one row apart: -102, -306, -510
            // for the first three.
            row.LocalPosition = new Vector2(0f, -RowHeight / 2f - RowHeight * i);
            row.SetActive(true);
            // Relies on HistoryRow attaching this component; a row without it would throw here.
            row.GetComponent<CashHistoryItemController>()!.SetContent(mDataSource[i]);
        }
        // Three rows give a height of 612, which is where the third row's lower edge ends (-510 -
        // 102).
        mContent.Size = new Vector2(mContent.Size.X, mDataSource.Count * RowHeight);
    }
}

/// <summary>One row of the history: what it paid, what it took, when, and its state in its colour.</summary>
public class CashHistoryItemController : Component
{
    public const string PaidText = "已到账";
    public const string FailedText = "提现失败";
    public const string PendingText = "提现中";

    public Label? output, input, time, state;
    public Image? icon;
    public Color cashing = new(0.9f, 0.45f, 0.05f);
    public Color success = new(0.2f, 0.6f, 0.25f);
    public Color failure = new(0.85f, 0.2f, 0.15f);

    public override void Awake()
    {
        // A child that is missing leaves its field null, and SetContent then skips that part of
        // the row.
        output = Node.FindChild("output")?.GetComponent<Label>();
        input = Node.FindChild("input")?.GetComponent<Label>();
        time = Node.FindChild("time")?.GetComponent<Label>();
        state = Node.FindChild("state")?.GetComponent<Label>();
        icon = Node.FindChild("icon")?.GetComponent<Image>();
    }

    public void SetContent(CashHistoryItem item)
    {
        if (output != null) output.Text = item.out_amount.ToString(CultureInfo.InvariantCulture) + "元";
        if (input != null) input.Text = item.freeze_amount.ToString(MoneyText.TokenFormat, CultureInfo.InvariantCulture);
        if (time != null) time.Text = item.updated_at ?? "";
        // What the payout took: tokens or cash.
        if (icon != null) icon.SpriteName = item.freeze_type == 2 ? "com_img_token" : "com_img_coin";
        if (state == null) return;
        // Status 3 reads as paid and 4 as failed; any other value counts as pending. The colour
        // switch below must keep the same cases.
        state.Text = item.status switch { 3 => PaidText, 4 => FailedText, _ => PendingText };
        state.Color = item.status switch { 3 => success, 4 => failure, _ => cashing };
    }
}
