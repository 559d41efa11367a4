# A level file in the format the old build (a8f35d1) reads: comments, $schema and the fields it does not
# know (moving hazards, scenery style) dropped, so both builds can build the same level.
# usage: old-level-format.py LEVEL.json OUT.json
import json,re,sys
src,dst=sys.argv[1],sys.argv[2]
t=open(src).read()
t=re.sub(r'^\s*//.*$','',t,flags=re.M)
t=re.sub(r',(\s*[}\]])',r'\1',t)
d=json.loads(t)
d.pop('$schema',None)
for k in ('barriers','slicers'):
    for o in d.get(k,[]):
        for f in ('slide','swing'): o.pop(f,None)
look=d.get('look',{})
for f in list(look):
    if f not in ('sky','track','ground'): look.pop(f)
json.dump(d,open(dst,'w'),indent=1)
