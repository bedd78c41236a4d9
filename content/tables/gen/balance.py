#!/usr/bin/env python3
"""Rough PK balance check: a player who never watches a video (picks the best unflagged option) against the AI
(random other option, misses when its thinking time is 5 s or more). Prints win rate and fans per level."""
import csv, os, random
T = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
items = {int(r['id']): r for r in csv.DictReader(open(os.path.join(T, 'DressUp.csv'), encoding='utf-8'))}
const = {int(r['id']): r['Param1'] for r in csv.DictReader(open(os.path.join(T, 'Constant.csv'), encoding='utf-8'))}
think = [int(x) / 10 for x in const[8].split('_')]
rng = random.Random(1)
for r in csv.DictReader(open(os.path.join(T, 'PKLevel.csv'), encoding='utf-8')):
    steps = [list(map(int, s.split('_'))) for s in r['DressupID'].split('&')]
    b = int(r['PlayerBonus']); wins = fans = 0; N = 4000
    for _ in range(N):
        own = ai = 0
        for opts in steps:
            sc = [int(items[i]['Score']) for i in opts]
            flagged = [k for k in range(3) if items[opts[k]]['ShowAD'] == '1'][:1]
            p = max((k for k in range(3) if k not in flagged), key=lambda k: sc[k])
            own += sc[p] + b
            if rng.choice(think) < 5: ai += sc[rng.choice([k for k in range(3) if k != p])]
        wins += own >= ai; fans += own
    print("level %2s  steps %d  bonus %2d  win %.2f  fans %d" % (r['id'], len(steps), b, wins / N, fans // N))
