-- Finding objects under a scene object by slash path.
ComponentOperation = {}

function ComponentOperation.Find(root, path)
    if root == nil then return nil end
    return root:Find(path)
end

function ComponentOperation.SetActive(root, path, active)
    local target = ComponentOperation.Find(root, path)
    if target ~= nil then target:SetActive(active) end
    return target
end

return ComponentOperation
