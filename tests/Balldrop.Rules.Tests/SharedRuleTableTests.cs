namespace Balldrop.Rules.Tests;

/// <summary>
/// One table of cases for both sides: each row plays on the client's state machine, then the server replays the
/// journal the client wrote. The server must accept it, reach the same state and pay what the client shows.
/// Where the rules forbid a move, the client does not make it and the server refuses the journal that would
/// record it.
/// </summary>
public class SharedRuleTableTests
{
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // Every cell kind, hit and killed.
        { "cell0=5", "hit 0; hit 0; hit 0; kill 0", "1aaa,5a", "" },
        // An obstacle breaks only under a thorn ball, which a broken thorn-ball item makes.
        { "cell0=6 cell1=7 cell2=60", "hit 1; hit 0; hit 2; hit 1", "1acb", "1ab" },
        { "cell0=51", "hit 0; hit 0; hit 0; hit 0", "1aaa", "" },
        { "cell0=56 cell1=59 cell2=65 cell3=70", "hit 0; kill 0; hit 1; kill 1; hit 2; kill 2; hit 3; kill 3", "1a,5a,1b,5b,1c,5c,1d,5d", "" },
        { "cell0=60 cell1=71", "hit 0; hit 1; kill 1", "1ab", "" },
        { "cell0=0", "hit 0; kill 0", "", "1a" },
        // The multiplier ladder, only while its timer runs; a token bag never takes it.
        { "cell0=5 mult=1", "timer; hit 0; kill 0", "4a,6a", "kaa" },
        { "cell0=5 mult=2", "timer; hit 0; kill 0", "kaada", "4a" },
        { "cell0=5 mult=3", "timer; hit 0", "kba", "" },
        { "cell0=5 mult=9", "timer; hit 0", "kca", "kba" },
        { "cell0=5 mult=2", "hit 0", "1a", "" },
        { "cell0=56 mult=2", "timer; hit 0; kill 0", "1a,5a", "kaa" },
        { "cell0=5", "multi; multiad; timer; hit 0", "la,l,kaa", "" },
        { "cell0=5", "multi; multi; timer; hit 0", "la,4a", "la,la" },
        // The ball clock: spending, and balls a pot grants below and above the cap.
        { "clock=30", "cost; cost", "9ED", "" },
        { "extra=2", "cost; cost; cost", "900E", "" },
        { "clock=0", "cost", "", "9b" },
        { "clock=28 jar=eaaa", "pot 1", "db,e3,31a", "" },
        { "clock=10 jar=eaaa", "pot 1", "de,31a", "" },
        { "clock=30 jar=eaaa", "pot 1", "e5,31a", "e6,31a" },
        // Advertised refills: as many balls as today's refills allow, none once they are used up.
        { "clock=0 refills=30", "recover 30", "dD,fa", "dD,fa,fa" },
        { "clock=0 refills=30", "recover 40", "dD,fa", "dD,e10,fa" },
        { "clock=0 refills=0", "recover 30", "", "dD,fa" },
        // Daily allowances: an item whose allowance is used up is not created; party time uses none.
        { "free=49 daily=1", "fill 0 COIN", "", "2a6" },
        { "free=49 daily=0 bigdollar=0 bigcoin=0 boom=0 split=0", "fill 0 COIN; special BAGCOIN; special BAGTOKEN; special SMALLBOMB; special SPLITBALL; special THORNBALL", "2fl", "2Tv" },
        // Party-time fills only while party time lasts.
        { "daily=0 starts=1 party=2", "partytime 2; partyfill; partyfill; partyfill", "prlgv", "prlgvhl" },
        { "", "partyfill", "", "pgv" },
        { "free=49 bigdollar=1 bigcoin=1 boom=1 split=1", "special BAGCOIN; special BAGTOKEN; special SMALLBOMB; special SPLITBALL; kill @BAGCOIN; special BAGCOIN", "2TvwhEcrq,5T", "2TvwhEcrq,5T,2Tv" },
        // A coin bag only while the balance the player sees is below 90.
        { "free=49 coin=89.99", "special BAGCOIN", "2Tv", "" },
        { "free=49 coin=90", "special BAGCOIN", "", "2Tv" },
        // Special items only on the cells their kind may take, never over another one, one of a kind at a time.
        { "free=49", "fill 0 BAGCOIN; fill 6 SMALLBOMB; fill 14 THORNBALL; fill 21 SPLITBALL", "", "2av" },
        { "free=49", "special BAGCOIN; special BAGSUPER; special BAGSUPER", "2TvHw", "2TvHwIw" },
        { "free=49 superbags=0", "special BAGCOIN; special BAGSUPER", "2Tv", "2TvHw" },
        { "free=49 bigdollar=2", "special BAGCOIN; special BAGCOIN", "2Tv", "2TvUv" },
        { "free=49", "special THORNBALL; special THORNBALL; hit @THORNBALL; special THORNBALL", "2fl,1f,2gl", "2flgl" },
        // The cell is the draw's: the same kind on another cell it may take is refused.
        { "free=49", "special BAGCOIN", "2Tv", "2Uv" },
        // A pop coin needs a slot result that paid for it, and its break picks ten cells for coin bricks, those and no others.
        { "free=49 common=j spins=1", "special POPCOIN; slot; special POPCOIN; special POPCOIN", "fd,2tk", "fd,2tkuk" },
        { "free=49", "special POPCOIN", "", "2uk" },
        { "cell20=57", "hit 20; poptargets; coin 0", "1u,ceikoprsDGL", "1u,ceikoprsDGLa" },
        // Coin bricks a result paid for never take a special item's cell.
        { "cell20=57 cell0=56", "hit 20; poptargets; coin 0", "1u,ceikoprsDGL", "1u,ca" },
        // The meter opens party time when it is full, at four walls' worth for the party times started: its fills,
        // and only those, are accepted; a popped balloon fills it too.
        { "clock=30 meter=59", "cost; partyfill; partyfill", "9E,prhgk", "" },
        { "clock=30 meter=58", "cost; partyfill", "9E", "9E,pg6" },
        { "clock=30 meter=199 starts=3", "cost; partyfill", "9E,prh", "" },
        { "clock=30 meter=159 starts=3", "cost; partyfill", "9E", "9E,pg6" },
        // A balloon adds 10 a trail: one trail short of a full meter, two across a wall's boundary.
        { "balloons=1 meter=40", "pop; partyfill", "ob", "ob,pg6" },
        { "balloons=1 meter=45", "pop; partyfill", "ob,prh", "" },
        { "balloons=1 meter=50", "pop; partyfill", "ob,prh", "" },
        { "clock=30 meter=59", "cost; partyfill", "9E,prh", "9E,p" + string.Concat(Enumerable.Repeat("a6", 101)) },
        // The refill: the board's seeded draws decide the cell and the kind, the server replays them in order.
        { "free=49", "refill; refill; refill", "2V5o5P6", "2V5o5P5" },
        { "free=49", "", "", "2V6" },
        { "free=49", "", "", "2o5" },
        { "free=10", "refill; refill", "2j5", "2j5a5" },
        { "free=9", "refill", "", "2a5" },
        { "free=49 cell47=6", "", "", "2V5" },
        // A coin draw makes a token brick when today's coin bricks are used up, or on the first day at 20 coins.
        { "free=49 draws=2 day=2 coin=20", "refill", "2E6", "" },
        { "free=49 draws=2 day=1 coin=19.99", "refill", "2E6", "" },
        { "free=49 draws=2 day=1 coin=20", "refill", "2E5", "2E6" },
        { "free=49 draws=2 daily=0", "refill", "2E5", "2E6" },
        // An obstacle draw makes a token brick while ten obstacles stand; obstacles never go to edge cells.
        { "free=20 obstacles=10 draws=8", "refill", "2f5", "2p7" },
        { "free=20 draws=8", "refill", "2p7", "2a7" },
        // A to-token result turns obstacles into token bricks without a draw; without one that is refused.
        { "free=0 cell1=7 cell2=7 jar=haaa", "pot 1; fill 1 TOKEN; fill 2 TOKEN", "31a,2b5c5", "" },
        { "free=0 cell1=7", "fill 1 TOKEN", "", "2b5" },
        // Coin bricks need a result that paid for them, and go on the cells it picked: the free cells first, then the
        // weakest token bricks; the all-to-coin slot result picks every free cell, obstacle and token brick.
        { "free=49 jar=gaaa", "pot 1; coin 0; coin 1; coin 2; coin 3; coin 4; coin 5", "31a,cabcde", "31a,cabcdef" },
        { "free=3 cell20=1 cell10=2 cell30=4 jar=gaaa", "pot 1; cointargets", "31a,cabcku", "31a,cabckE" },
        { "free=3 cell20=1 cell10=2 cell30=4 jar=gaaa", "pot 1; cointargets", "31a,cabcku", "31a,cabckd" },
        { "free=2 cell5=7 cell6=3 cell7=56 common=g spins=1", "slot; cointargets", "fd,cabfg", "fd,cabfgh" },
        { "free=2 cell5=7 cell6=3 common=g spins=1", "slot; cointargets", "fd,cabfg", "fd,cabfgi" },
        { "free=12 common=f spins=1", "slot; cointargets", "fd,cabcdefghij", "fd,cabcdefghijk" },
        // A special item placed on a picked cell keeps it: the result's coin brick does not go there.
        { "free=5 jar=gaaa", "pot 1; special SPLITBALL; cointargets", "31a,2aq,cbcde", "31a,2aq,cabcde" },
        { "", "coin 0; token 1; custom 2 COIN; custom 3 BAGCOIN", "", "ca" },
        { "", "token 1", "", "bb" },
        { "jar=haaa cell1=3", "pot 1; token 1", "31a,bb", "" },
        // Pots: every kind of reward, fruit pots taking their fruit first, an exhausted jar queue.
        { "jar=abcd jarq=aaaa", "pot 1; pot 2; pot 3; pot 4", "31a2a3a4a", "" },
        { "jar=ffha jarfruit=0000 jarfruitq=bc jarq=aaa", "pot 1; pot 2; pot 3", "a12,31a2a3a", "31a" },
        { "jarq=", "pot 1", "", "31a" },
        // A jar entry without a journal letter: the pot does not pay, since its command could not be read.
        { "jarq=#aa", "pot 1", "", "" },
        // Slots: common and ad queues, bound spins, coin bricks and fruits of both levels, super pairs.
        { "common=abc ad=de fix=0 fruit1=ab fruit2=mn spins=2", "slot; slotad; slot; slotad", "fdede", "" },
        { "common=fg ad=a fix=1 spins=1", "slotad; slot", "fed", "" },
        { "super=dd fruit1=abc superspins=1 spins=1", "super", "fi", "" },
        { "super=ae fruit2=m superspins=1", "superad", "fj", "" },
        // Super spins only in the spins that every tenth slot spin grants.
        { "super=dddd fruit1=abcd spins=1", "super", "", "fi" },
        { "common=aa super=dddd fruit1=abcd slots=8 spins=4", "slot; super; slot; super", "fddi", "fdi" },
        { "super=dddd fruit1=abcd superspins=1 spins=2", "super; super", "fi", "fii" },
        { "common= spins=1", "slot; slotad", "", "fd" },
        { "super=d spins=1", "super", "", "fi" },
        // Ad skills.
        { "skillq=cb", "skill; skillend; skillno", "ffgh", "" },
        { "skillq=", "skillno", "", "fh" },
        // Balloons: at most three owed, and only an owed one pops; ad fruits and slot passes.
        { "balloons=0", "balloon; pop; pop", "oa,ob", "oa,ob,ob" },
        { "balloons=2", "balloon; balloon", "oa", "oa,oa" },
        { "unpassed=1", "adfruit 3; through", "j3,fc", "" },
        // Every ball is counted: a pot pays for a ball in play, a spin needs a ball that passed the machine (or an ad
        // skill that spins it), each ball passes at most once, and a ball that ended in a pot passes no more.
        { "inplay=0 jar=abcd", "pot 1", "", "31a" },
        { "inplay=0 clock=30 jar=abcd jarq=aaaa", "cost; pot 1; pot 2", "9E,31a", "9E,31a2a" },
        { "inplay=0 clock=30 meter=59 jar=abcd jarq=aaaa", "cost; pot 1; pot 2", "9E,31a2a", "" },
        { "common=aa unpassed=1", "slot; through; slot; slot", "fcd", "fcdd" },
        { "common=aa unpassed=1", "through; through", "fc", "fcc" },
        { "inplay=1 unpassed=1 jar=abcd", "pot 1; through", "31a", "31a,fc" },
        { "super=dddd fruit1=abcd superspins=2 unpassed=1", "through; super; super", "fci", "fcii" },
        { "super=dd fruit1=abc superspins=1", "superad", "fj", "" },
        // Every 30th ball spent owes a balloon and every 60th a split ball; the board places none before.
        { "balloonsdue=0 clock=30 spent=28", "balloon; cost; balloon; cost; balloon; balloon", "9ED,oa", "9ED,oa,oa" },
        { "free=49 splitdue=0 clock=30 spent=59", "special SPLITBALL; cost; special SPLITBALL; kill @SPLITBALL; special SPLITBALL", "9E,2fq,5f", "2fq" },
        // Every 10,000 tokens the bricks pay owe a small bomb (one at most); the board places none before, and pots'
        // tokens do not count.
        { "free=49 cell48=5 bombtokens=10 bombdue=0", "special SMALLBOMB; hit 48; special SMALLBOMB; special SMALLBOMB", "1W,2hc", "1W,2hc,2hc" },
        { "free=49 cell48=5 bombtokens=11 bombdue=0", "hit 48; special SMALLBOMB", "1W", "1W,2hc" },
        { "free=49 cell48=5 bombtokens=10 bombdue=1", "kill 48; special SMALLBOMB", "5W,2hc", "" },
        { "free=48 bombtokens=200 bombdue=0 jar=caaa", "pot 1; special SMALLBOMB", "31a", "31a,2hc" },
        // No result turns a special item into a token brick, as none turns one into a coin brick.
        { "jar=haaa cell1=57", "pot 1; token 1", "31a", "31a,bb" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_client_and_the_server_replay_agree(string setup, string actions, string journal, string refused)
    {
        var game = new BothSides(7, s => Script.Setup(s, setup));
        Script.SetupHost(game, setup);
        Script.Play(game, actions);
        Assert.Equal(journal, game.Journal);
        game.AssertServerAgrees();
        if (refused.Length > 0)
        {
            var (replay, _, refusal) = game.Replay(refused);
            Assert.True(refusal != null || replay.UnpaidBalls > 0, $"the server accepted \"{refused}\"");
        }
    }
}
